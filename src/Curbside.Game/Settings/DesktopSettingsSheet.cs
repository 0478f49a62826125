using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// A part of the settings screen that shows the desktop settings: it follows the store from the
/// moment it is created, and draws its On/Off buttons and percentages the same way as the others.
/// </summary>
public abstract class DesktopSettingsSheet : Component
{
    private static readonly Color OnColor = new(61, 220, 132);
    private static readonly Color OffColor = new(58, 74, 98);
    private static readonly Color OnTextColor = new(12, 30, 20);

    public AudioSource? Click;

    /// <summary>The store this sheet shows; null before it is created.</summary>
    protected DesktopSettingsStore? Store { get; private set; }

    protected override void OnCreated()
    {
        Store = DesktopSettingsStore.For(Runtime);
        Store.Changed += Show;
        Show(Store.Current);
    }

    protected override void OnDestroyed()
    {
        if (Store is not null)
            Store.Changed -= Show;
    }

    /// <summary>Writes the settings into this sheet's buttons and labels.</summary>
    protected abstract void Show(DesktopSettings settings);

    /// <summary>A button's click: plays the click and saves the changed settings.</summary>
    protected void Change(Func<DesktopSettings, DesktopSettings> change)
    {
        Click?.Play();
        Store?.Update(change);
    }

    /// <summary>Opens or closes a sheet that lies over the settings screen, with the click.</summary>
    protected void SetOpen(SceneObject? sheet, bool open)
    {
        Click?.Play();
        sheet?.SetActive(open);
    }

    protected static void Toggle(Button? button, bool on)
    {
        if (button is null)
            return;
        button.Text = on ? "On" : "Off";
        button.Color = on ? OnColor : OffColor;
        button.TextColor = on ? OnTextColor : Color.White;
    }

    protected static void WritePercent(TextLabel? label, float volume)
    {
        if (label is not null)
            label.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(volume * 100):0}%");
    }
}
