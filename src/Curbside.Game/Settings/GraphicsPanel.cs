using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// The graphics of the settings screen: opens over it with "Graphics" and switches the edge
/// smoothing (auto, on, off) and the shadows (high, low, off), remembered with the desktop settings.
/// </summary>
public sealed class GraphicsPanel : Component, IButtonHandler
{
    public SceneObject? Panel;
    public Button? SmoothingButton;
    public Button? ShadowsButton;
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
            case "GraphicsOpen":
                Click?.Play();
                Panel?.SetActive(true);
                break;
            case "GraphicsBack":
                Click?.Play();
                Panel?.SetActive(false);
                break;
            case "SmoothingNext":
                Click?.Play();
                _store.Update(s => s with { Graphics = s.Graphics.NextSmoothing() });
                break;
            case "ShadowsNext":
                Click?.Play();
                _store.Update(s => s with { Graphics = s.Graphics.NextShadows() });
                break;
            default:
                break;
        }
    }

    private void Show(DesktopSettings s)
    {
        if (SmoothingButton is not null)
            SmoothingButton.Text = GraphicsChoices.Name(s.Graphics.Smoothing);
        if (ShadowsButton is not null)
            ShadowsButton.Text = GraphicsChoices.Name(s.Graphics.Shadows);
    }
}
