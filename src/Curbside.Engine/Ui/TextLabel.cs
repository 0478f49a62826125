namespace Curbside.Engine.Ui;

/// <summary>A line or block of text. The game writes <see cref="Text"/>; the backend draws it.</summary>
public sealed class TextLabel : UiElement
{
    public string Text = "";
    public float FontSize = 24;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;

    /// <summary>Wrap lines at the element's width.</summary>
    public bool Wrap;

    public TextLabel() => BlocksPointer = false;
}
