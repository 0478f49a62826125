using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Menu;

/// <summary>
/// Keeps the showroom's bottom group (Select, the price panel and its answer) clear of the car's
/// figures at the bottom left: centred while the screen is wide enough, else in the room to the
/// right of the figures, where the price panel is drawn smaller if it must.
/// </summary>
public sealed class ShowroomBottomPlacement : Component
{
    public Panel? Bottom;

    /// <summary>Where the figures card ends, from the left edge, with a gap; and the widest thing in the group.</summary>
    public float FiguresRight = 336;
    public float GroupWidth = 600;

    protected override void OnUpdate()
    {
        if (Bottom is null)
            return;
        // The band's own margin, kept round what fits in it, may lie over the gap to the figures.
        var width = Runtime.Ui.CanvasSize.X;
        var margin = UiSystem.FitMargin;
        var centred = width - 2 * (FiguresRight - margin);
        if (centred >= GroupWidth + 2 * margin)
        {
            Bottom.Anchor = Anchor.Bottom;
            Bottom.Width = centred;
        }
        else
        {
            Bottom.Anchor = Anchor.BottomRight;
            Bottom.Width = Math.Max(0, width - FiguresRight + margin);
        }
    }
}
