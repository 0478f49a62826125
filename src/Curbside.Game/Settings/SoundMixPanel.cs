using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// The sound mix of the settings screen: opens over it with "Mix" and sets the effects, engine,
/// ambience and music sliders (each under the master volume), remembered with the desktop settings.
/// </summary>
public sealed class SoundMixPanel : Component, IButtonHandler
{
    public const float Step = 0.1f;

    public SceneObject? MixPanel;
    public TextLabel? EffectsLabel;
    public TextLabel? EngineLabel;
    public TextLabel? AmbienceLabel;
    public TextLabel? MusicLabel;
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
            case "MixOpen":
                Click?.Play();
                MixPanel?.SetActive(true);
                break;
            case "MixBack":
                Click?.Play();
                MixPanel?.SetActive(false);
                break;
            case "EffectsDown" or "EffectsUp":
                Click?.Play();
                _store.Update(s => s with { EffectsVolume = s.EffectsVolume + Sign(BtnName) });
                break;
            case "EngineDown" or "EngineUp":
                Click?.Play();
                _store.Update(s => s with { EngineVolume = s.EngineVolume + Sign(BtnName) });
                break;
            case "AmbienceDown" or "AmbienceUp":
                Click?.Play();
                _store.Update(s => s with { AmbienceVolume = s.AmbienceVolume + Sign(BtnName) });
                break;
            case "MusicDown" or "MusicUp":
                Click?.Play();
                _store.Update(s => s with { MusicVolume = s.MusicVolume + Sign(BtnName) });
                break;
            default:
                break;
        }
    }

    private static float Sign(string name) => name.EndsWith("Up", StringComparison.Ordinal) ? Step : -Step;

    private void Show(DesktopSettings s)
    {
        Write(EffectsLabel, s.EffectsVolume);
        Write(EngineLabel, s.EngineVolume);
        Write(AmbienceLabel, s.AmbienceVolume);
        Write(MusicLabel, s.MusicVolume);
    }

    private static void Write(TextLabel? label, float volume)
    {
        if (label is not null)
            label.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100):0}%");
    }
}
