using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Where the reversing camera's picture sits on the screen, in UI reference units: a 16:9 frame
/// at the top right, a share of the screen's width wide, under the pause button however large the
/// interface is. The screen's layout moves its own groups out of the frame's way while it shows.
/// </summary>
public static class RearViewFrame
{
    public const float WidthShare = 0.3f;
    public const float SideShare = 0.016f;
    public const float TopShare = 0.125f;

    /// <summary>The frame's top stays this far down at least: below the pause button in the corner.</summary>
    public const float BelowCorner = 84f;

    /// <summary>The frame on a canvas of this size, its top at <paramref name="top"/> if that is lower than usual.</summary>
    public static UiRect On(Vector2 canvas, float top = 0f)
    {
        var width = canvas.X * WidthShare;
        var height = width * 9f / 16f;
        var y = Math.Max(Math.Max(canvas.Y * TopShare, BelowCorner), top);
        return new UiRect(canvas.X - width - canvas.X * SideShare, y, width, height);
    }
}
