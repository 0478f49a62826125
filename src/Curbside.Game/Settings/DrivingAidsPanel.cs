using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Settings;

/// <summary>
/// The "Driving aids" sheet of the settings screen: parking sensor beeps and arcs, guide lines,
/// how the chase and top views behave, the rear view, and the view a stage starts in.
/// </summary>
public sealed class DrivingAidsPanel : Component, IButtonHandler
{
    private static readonly Color OnColor = new(61, 220, 132);
    private static readonly Color OffColor = new(58, 74, 98);

    public SceneObject? Sheet;
    public Button? SensorSoundButton;
    public Button? SensorDisplayButton;
    public Button? GuideLinesButton;
    public Button? ChaseLooksBackButton;
    public Button? TopViewHeadingButton;
    public Button? RearViewButton;
    public Button? StartViewButton;
    public AudioSource? Click;

    private DesktopSettingsStore? _store;

    protected override void OnCreated()
    {
        _store = DesktopSettingsStore.For(Runtime);
        _store.Changed += Show;
        Show(_store.Current);
    }

    protected override void OnDestroyed()
    {
        if (_store is not null)
            _store.Changed -= Show;
    }

    public void BtnArgs(string BtnName)
    {
        if (_store is null)
            return;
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
                Click?.Play();
                Sheet?.SetActive(true);
                return;
            case "AidsBack":
                Click?.Play();
                Sheet?.SetActive(false);
                return;
        }

        if (change is null)
            return;
        Click?.Play();
        _store.Update(s => s with { DrivingAids = change(s.DrivingAids) });
    }

    private void Show(DesktopSettings s)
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

    private static void Toggle(Button? button, bool on)
    {
        if (button is null)
            return;
        button.Text = on ? "On" : "Off";
        button.Color = on ? OnColor : OffColor;
        button.TextColor = on ? new Color(12, 30, 20) : Color.White;
    }
}
