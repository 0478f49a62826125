namespace Curbside.Game.Settings;

/// <summary>
/// Settings of the desktop game that the saved-game format has no room for. They live in their
/// own file beside the preferences, never in the preferences store.
/// </summary>
public sealed record DesktopSettings
{
    public static readonly DesktopSettings Defaults = new();

    /// <summary>0 … 1, applied to every sound.</summary>
    public float MasterVolume { get; init; } = 1f;

    // Sound mix: each slider 0 … 1, under the master volume.
    public float EffectsVolume { get; init; } = 1f;

    public float EngineVolume { get; init; } = 1f;

    public float AmbienceVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 1f;

    public bool Fullscreen { get; init; }

    /// <summary>Show the keyboard and gamepad controls where the player picks a stage and drives.</summary>
    public bool ShowControlsHelp { get; init; } = true;

    /// <summary>Off: the game's own house ads never show.</summary>
    public bool HouseAds { get; init; } = true;

    /// <summary>Rebound keys and gamepad buttons, in <see cref="ControlsSetting"/>'s form; empty for the defaults.</summary>
    public string Controls { get; init; } = "";

    // Driving aids and views: kept together as one object in the file.
    public DrivingAidChoices DrivingAids { get; init; } = DrivingAidChoices.Defaults;

    /// <summary>Edge smoothing and shadows; the smoothing takes effect when the window next opens.</summary>
    public GraphicsChoices Graphics { get; init; } = GraphicsChoices.Defaults;

    /// <summary>Size of text, buttons and panels against their normal size, 0.75 … 1.5.</summary>
    public float UiScale { get; init; } = UiScaleSteps.Normal;

    /// <summary>The same settings with every value in its range.</summary>
    public DesktopSettings Normalized() => this with
    {
        MasterVolume = Volume(MasterVolume),
        EffectsVolume = Volume(EffectsVolume),
        EngineVolume = Volume(EngineVolume),
        AmbienceVolume = Volume(AmbienceVolume),
        MusicVolume = Volume(MusicVolume),
        UiScale = UiScaleSteps.Clamp(UiScale),
    };

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(MathF.Round(v, 2), 0f, 1f) : 1f;
}
