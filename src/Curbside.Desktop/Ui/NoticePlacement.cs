using Curbside.Engine.Ui;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Where a short notice from the window (a screenshot saved, a page that would not open) goes:
/// as near its usual place above the pedals as it can be without lying over a notice, a panel or
/// a button of the game. A large interface leaves little room, so the slot is searched for:
/// first with a little space kept round it, then edge to edge, and when even that cannot be had,
/// where it covers the least.
/// </summary>
internal static class NoticePlacement
{
    /// <summary>Space kept between the notice and what it avoids, in reference units.</summary>
    public const float Gap = 6f;

    /// <summary>
    /// The top of a box <paramref name="width"/> × <paramref name="height"/> (reference units)
    /// centred across the canvas, as near <paramref name="preferredTop"/> as a clear place allows.
    /// </summary>
    public static float Top(UiSystem ui, float width, float height, float preferredTop)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var left = (ui.CanvasSize.X - width) / 2;
        var lowest = Math.Max(0f, ui.CanvasSize.Y - height);
        var preferred = Math.Clamp(preferredTop, 0f, lowest);
        if (Nearest(ui, left, width, height, preferred, lowest, Gap, out var top) || Nearest(ui, left, width, height, preferred, lowest, 0f, out top))
            return top;
        return LeastCovered(ui, left, width, height, preferred, lowest);
    }

    // The clear place nearest the preferred one: the preferred place itself, or just above or just
    // below something the notice would lie on.
    private static bool Nearest(UiSystem ui, float left, float width, float height, float preferred, float lowest, float gap, out float top)
    {
        top = preferred;
        if (Covered(ui, new UiRect(left, preferred, width, height), gap) == 0)
            return true;
        var found = false;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (Blocker(ui, list[i]) is not { } r || !AcrossOf(r, left, width, gap))
                continue;
            for (var side = 0; side < 2; side++)
            {
                var y = side == 0 ? r.Y - gap - height : r.Y + r.Height + gap;
                if (y < 0 || y > lowest || (found && Math.Abs(y - preferred) >= Math.Abs(top - preferred)))
                    continue;
                if (Covered(ui, new UiRect(left, y, width, height), gap) == 0)
                {
                    top = y;
                    found = true;
                }
            }
        }

        return found;
    }

    private static float LeastCovered(UiSystem ui, float left, float width, float height, float preferred, float lowest)
    {
        var best = preferred;
        var least = Covered(ui, new UiRect(left, preferred, width, height), 0f);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (Blocker(ui, list[i]) is not { } r || !AcrossOf(r, left, width, 0f))
                continue;
            for (var side = 0; side < 2; side++)
            {
                var y = Math.Clamp(side == 0 ? r.Y - height : r.Y + r.Height, 0f, lowest);
                var covered = Covered(ui, new UiRect(left, y, width, height), 0f);
                if (covered < least)
                    (best, least) = (y, covered);
            }
        }

        return best;
    }

    private static bool AcrossOf(UiRect r, float left, float width, float gap) =>
        left < r.X + r.Width + gap && r.X < left + width + gap;

    // How much of what the player sees the box (grown by the gap) lies on, in square units.
    private static float Covered(UiSystem ui, UiRect box, float gap)
    {
        var covered = 0f;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (Blocker(ui, list[i]) is not { } r)
                continue;
            var w = Math.Min(box.X + box.Width + gap, r.X + r.Width) - Math.Max(box.X - gap, r.X);
            var h = Math.Min(box.Y + box.Height + gap, r.Y + r.Height) - Math.Max(box.Y - gap, r.Y);
            if (w > 0 && h > 0)
                covered += w * h;
        }

        return covered;
    }

    // The box of something a player sees: not a see-through holder, not an empty label, not faded
    // out, not a backdrop over the whole screen (a dimmed pause is no place to avoid).
    private static UiRect? Blocker(UiSystem ui, UiElement e)
    {
        switch (e)
        {
            case Panel p when p.Color.A == 0 && p.BorderWidth <= 0:
            case TextLabel { Text.Length: 0 }:
                return null;
        }

        for (var o = e.SceneObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<UiElement>() is { Opacity: <= 0.01f })
                return null;
        }

        var r = ui.RectOf(e);
        if (r.Width >= ui.CanvasSize.X * 0.9f && r.Height >= ui.CanvasSize.Y * 0.9f)
            return null;
        return r;
    }
}
