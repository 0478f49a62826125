/*
 * Turns button names into edits of the driving aids and mirrors the settings back onto the
 * buttons. BtnArgs either opens or closes the sheet, or picks a function that makes a changed copy
 * of the aids and passes it to Change. Show goes the other way, from settings to button texts and
 * toggles, so no choice is held in the panel itself.
 */
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Settings;

/// <summary>
/// The "Driving aids" sheet of the settings screen: parking sensor beeps and arcs, guide lines,
/// how the chase and top views behave, the rear view, and the view a stage starts in.
/// </summary>
public sealed class DrivingAidsPanel : DesktopSettingsSheet, IButtonHandler
{
    public SceneObject? Sheet;
    public Button? SensorSoundButton;
    public Button? SensorDisplayButton;
    public Button? GuideLinesButton;
    public Button? ChaseLooksBackButton;
    public Button? TopViewHeadingButton;
    public Button? RearViewButton;
    public Button? StartViewButton;

    public void BtnArgs(string BtnName)
    {
        if (Store is null)
            return;
        // Names that match no aid, "AidsOpen" and "AidsBack" included, give null here, which the
        // check after the sheet switch relies on. "StartView" steps through the view numbers 0, 1,
        // 2 and back to 0, so a fourth view would need a new divisor.
        Func<DrivingAidChoices, DrivingAidChoices>? change = BtnName switch
        {
            "SensorSound" => a => a with { SensorSound = !a.SensorSound },
            "SensorDisplay" => a => a with { SensorDisplay = !a.SensorDisplay },
            "GuideLines" => a => a with { GuideLines = !a.GuideLines },
            "ChaseLooksBack" => a => a with { ChaseLooksBack = !a.ChaseLooksBack },
            "TopViewHeading" => a => a with { TopViewFollowsHeading = !a.TopViewFollowsHeading },
            "RearView" => a => a with { RearViewInset = !a.RearViewInset },
            "StartView" => a => a with { View = (CarView)(((int)a.View + 1) % 3) },
            _ => null,
        };
        switch (BtnName)
        {
            case "AidsOpen":
                SetOpen(Sheet, true);
                return;
            case "AidsBack":
                SetOpen(Sheet, false);
                return;
        }

        if (change is null)
            return;
        // Only the aids are replaced; the other settings are carried over from the s that the
        // function receives.
        Change(s => s with { DrivingAids = change(s.DrivingAids) });
    }

    protected override void Show(DesktopSettings s)
    {
        var a = s.DrivingAids;
        Toggle(SensorSoundButton, a.SensorSound);
        Toggle(SensorDisplayButton, a.SensorDisplay);
        Toggle(GuideLinesButton, a.GuideLines);
        Toggle(ChaseLooksBackButton, a.ChaseLooksBack);
        Toggle(TopViewHeadingButton, a.TopViewFollowsHeading);
        Toggle(RearViewButton, a.RearViewInset);
        if (StartViewButton is not null)
            StartViewButton.Text = a.View.ToString();
    }
}
