namespace Curbside.Engine.Ui;

/// <summary>An on-screen button that acts while held (pedals, steering). Calls no dispatcher.</summary>
public sealed class HoldButton : UiElement
{
    public string ButtonName = "";
    public string Icon = "";
    public string Text = "";
    public Color Color = new(255, 255, 255, 70);
    public float CornerRadius = 40;

    /// <summary>True while the pointer holds it down (or a tool presses it).</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>Held by a tool or test regardless of the pointer.</summary>
    public bool ForcedHeld { get; set; }

    public bool Held => IsActive && (IsHeld || ForcedHeld);

    /// <summary>
    /// Drawn as pressed because what it stands for is in use another way (a key, a pad, the
    /// autopilot); only for the eye, it drives nothing.
    /// </summary>
    public bool ShownHeld { get; set; }
}
