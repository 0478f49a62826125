namespace Curbside.Engine.Ui;

/// <summary>A bar filled to <see cref="Value"/> (0 … 1).</summary>
public sealed class ProgressBar : UiElement
{
    public float Value;
    public Color FillColor = new(80, 220, 120);
    public Color BackColor = new(0, 0, 0, 140);
    public float CornerRadius = 8;

    public ProgressBar() => BlocksPointer = false;
}
