/*
 * Turns the mix buttons into volume changes of one step and shows the resulting levels as
 * percentages. BtnArgs handles opening and closing first, then builds a function from old settings
 * to new and gives it to Change. Show writes the labels from the settings it is handed, so the
 * panel keeps no volume of its own.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// The sound mix of the settings screen: opens over it with "Mix" and sets the effects, engine,
/// ambience and music sliders (each under the master volume), remembered with the desktop settings.
/// </summary>
public sealed class SoundMixPanel : DesktopSettingsSheet, IButtonHandler
{
    public const float Step = 0.1f;

    public SceneObject? MixPanel;
    public TextLabel? EffectsLabel;
    public TextLabel? EngineLabel;
    public TextLabel? AmbienceLabel;
    public TextLabel? MusicLabel;

    public void BtnArgs(string BtnName)
    {
        if (Store is null)
            return;
        switch (BtnName)
        {
            case "MixOpen":
                SetOpen(MixPanel, true);
                return;
            case "MixBack":
                SetOpen(MixPanel, false);
                return;
        }

        // Both directions of a channel share an arm, and Sign picks the direction from the name.
        // From 0.5, "EffectsUp" gives 0.6 and "EffectsDown" 0.4; the range is not checked here.
        Func<DesktopSettings, DesktopSettings>? change = BtnName switch
        {
            "EffectsDown" or "EffectsUp" => s => s with { EffectsVolume = s.EffectsVolume + Sign(BtnName) },
            "EngineDown" or "EngineUp" => s => s with { EngineVolume = s.EngineVolume + Sign(BtnName) },
            "AmbienceDown" or "AmbienceUp" => s => s with { AmbienceVolume = s.AmbienceVolume + Sign(BtnName) },
            "MusicDown" or "MusicUp" => s => s with { MusicVolume = s.MusicVolume + Sign(BtnName) },
            _ => null,
        };
        if (change is null)
            return;
        Change(change);
    }

    /// <summary>
    /// A name without the "Up" ending counts as down, so a new button must keep that suffix.
    /// </summary>
    private static float Sign(string name) => name.EndsWith("Up", StringComparison.Ordinal) ? Step : -Step;

    protected override void Show(DesktopSettings s)
    {
        WritePercent(EffectsLabel, s.EffectsVolume);
        WritePercent(EngineLabel, s.EngineVolume);
        WritePercent(AmbienceLabel, s.AmbienceVolume);
        WritePercent(MusicLabel, s.MusicVolume);
    }
}
