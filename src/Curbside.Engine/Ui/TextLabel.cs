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

    /// <summary>
    /// With <see cref="Wrap"/>: lines of even length instead of full ones and a stray last word.
    /// For text shown whole; typed-out text would jump between lines as it grows.
    /// </summary>
    public bool Balanced;

    /// <summary>
    /// A plate drawn close behind the text. Text with no panel under it (hints over the 3D view)
    /// gets a dark one anyway, so it reads on any background.
    /// </summary>
    public Color Backing = Color.Transparent;

    public TextLabel() => BlocksPointer = false;
}
