namespace Curbside.Engine.Ui;

/// <summary>A bar filled to <see cref="Value"/> (0 … 1).</summary>
public sealed class ProgressBar : UiElement
{
    public float Value;
    public Color FillColor = new(80, 220, 120);
    public Color BackColor = new(0, 0, 0, 140);
    public float CornerRadius = 8;

    public ProgressBar() => BlocksPointer = false;

    /// <summary>Fills the bar as a wait runs down: empty with the whole wait to go, full at its end.</summary>
    public void ShowRunDown(float secondsLeft, float waitSeconds) =>
        Value = Math.Clamp(1f - (secondsLeft / waitSeconds), 0f, 1f);
}
