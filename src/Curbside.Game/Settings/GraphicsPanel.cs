using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Settings;

/// <summary>
/// The graphics of the settings screen: opens over it with "Graphics" and switches the edge
/// smoothing (auto, on, off), the shadows (high, low, off) and the size of the interface
/// (text, buttons and panels), remembered with the desktop settings.
/// </summary>
public sealed class GraphicsPanel : DesktopSettingsSheet, IButtonHandler
{
    public SceneObject? Sheet;
    public Button? SmoothingButton;
    public Button? ShadowsButton;
    public TextLabel? UiScaleLabel;

    public void BtnArgs(string BtnName)
    {
        if (Store is null)
            return;
        switch (BtnName)
        {
            case "GraphicsOpen":
                SetOpen(Sheet, true);
                return;
            case "GraphicsBack":
                SetOpen(Sheet, false);
                return;
        }

        Func<DesktopSettings, DesktopSettings>? change = BtnName switch
        {
            "SmoothingNext" => s => s with { Graphics = s.Graphics.NextSmoothing() },
            "ShadowsNext" => s => s with { Graphics = s.Graphics.NextShadows() },
            "UiScaleDown" => s => s with { UiScale = UiScaleSteps.Smaller(s.UiScale) },
            "UiScaleUp" => s => s with { UiScale = UiScaleSteps.Larger(s.UiScale) },
            _ => null,
        };
        if (change is not null)
            Change(change);
    }

    protected override void Show(DesktopSettings s)
    {
        if (SmoothingButton is not null)
            SmoothingButton.Text = GraphicsChoices.Name(s.Graphics.Smoothing);
        if (ShadowsButton is not null)
            ShadowsButton.Text = GraphicsChoices.Name(s.Graphics.Shadows);
        WritePercent(UiScaleLabel, s.UiScale);
    }
}
