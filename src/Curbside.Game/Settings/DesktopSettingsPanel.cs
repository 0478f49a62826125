/*
 * Maps button names to edits of the desktop settings and draws the result. A press goes from
 * BtnArgs through the inherited Change to the store, and the controls are written only in Show,
 * which the base calls on creation and subscribes to the store's Changed event.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>The desktop rows of the settings screen: volume, fullscreen, controls help, house ads.</summary>
public sealed class DesktopSettingsPanel : DesktopSettingsSheet, IButtonHandler
{
    public const float VolumeStep = 0.1f;

    public TextLabel? VolumeLabel;
    public Button? FullscreenButton;
    public Button? ControlsHelpButton;
    public Button? HouseAdsButton;

    public void BtnArgs(string BtnName)
    {
        if (Store is null)
            return;
        // The volume steps are not bounded here: VolumeUp at 1 gives 1.1, which
        // DesktopSettings.Normalized clamps to 1.
        Func<DesktopSettings, DesktopSettings>? change = BtnName switch
        {
            "VolumeDown" => s => s with { MasterVolume = s.MasterVolume - VolumeStep },
            "VolumeUp" => s => s with { MasterVolume = s.MasterVolume + VolumeStep },
            "Fullscreen" => s => s with { Fullscreen = !s.Fullscreen },
            "ControlsHelp" => s => s with { ShowControlsHelp = !s.ShowControlsHelp },
            "HouseAds" => s => s with { HouseAds = !s.HouseAds },
            _ => null,
        };
        // An unknown name stops here, so it neither plays the click nor updates the store.
        if (change is null)
            return;
        Change(change);
    }

    protected override void Show(DesktopSettings s)
    {
        WritePercent(VolumeLabel, s.MasterVolume);
        Toggle(FullscreenButton, s.Fullscreen);
        Toggle(ControlsHelpButton, s.ShowControlsHelp);
        Toggle(HouseAdsButton, s.HouseAds);
    }
}
