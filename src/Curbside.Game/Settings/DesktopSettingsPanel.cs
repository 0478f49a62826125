using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>The desktop rows of the settings screen: volume, fullscreen, controls help, house ads.</summary>
public sealed class DesktopSettingsPanel : Component, IButtonHandler
{
    public const float VolumeStep = 0.1f;

    private static readonly Color OnColor = new(61, 220, 132);
    private static readonly Color OffColor = new(58, 74, 98);

    public TextLabel? VolumeLabel;
    public Button? FullscreenButton;
    public Button? ControlsHelpButton;
    public Button? HouseAdsButton;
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
        switch (BtnName)
        {
            case "VolumeDown":
                Click?.Play();
                _store.Update(s => s with { MasterVolume = s.MasterVolume - VolumeStep });
                break;
            case "VolumeUp":
                Click?.Play();
                _store.Update(s => s with { MasterVolume = s.MasterVolume + VolumeStep });
                break;
            case "Fullscreen":
                Click?.Play();
                _store.Update(s => s with { Fullscreen = !s.Fullscreen });
                break;
            case "ControlsHelp":
                Click?.Play();
                _store.Update(s => s with { ShowControlsHelp = !s.ShowControlsHelp });
                break;
            case "HouseAds":
                Click?.Play();
                _store.Update(s => s with { HouseAds = !s.HouseAds });
                break;
            default:
                break;
        }
    }

    private void Show(DesktopSettings s)
    {
        if (VolumeLabel is not null)
            VolumeLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.MasterVolume * 100):0}%");
        Toggle(FullscreenButton, s.Fullscreen);
        Toggle(ControlsHelpButton, s.ShowControlsHelp);
        Toggle(HouseAdsButton, s.HouseAds);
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
