using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Uniform scale from the reference to the window, so nothing is stretched or cut off: the
/// reference's 720 rows fit the window's height, and the canvas grows in the other direction. A
/// window narrower than the reference's 16:9 is scaled by its area instead, so a 4:3 window shows
/// the interface at the share of the screen a wide one does rather than larger; it keeps at least
/// <see cref="MinCanvas"/>'s width, so an upright window's text is not drawn tiny. The player's
/// interface size multiplies the scale, down to a canvas of <see cref="MinCanvas"/>; the boxes
/// that fit in their parent shrink back into it.
/// </summary>
internal readonly record struct UiScale(float Factor, Vector2 Canvas)
{
    /// <summary>The smallest canvas every screen is laid out to fit: the reference at 150 %.</summary>
    public static readonly Vector2 MinCanvas = UiSystem.ReferenceSize / 1.5f;

    public static UiScale For(int windowWidth, int windowHeight, float interfaceSize = 1f)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var size = float.IsFinite(interfaceSize) && interfaceSize > 0 ? interfaceSize : 1f;
        var reference = UiSystem.ReferenceSize;
        var byArea = MathF.Sqrt(w / reference.X * (h / reference.Y));
        var normal = Math.Min(w / MinCanvas.X, Math.Min(h / reference.Y, byArea));
        var factor = Math.Min(normal * size, Math.Min(w / MinCanvas.X, h / MinCanvas.Y));
        return new UiScale(factor, new Vector2(w / factor, h / factor));
    }

    public Vector2 ToReference(Vector2 windowPoint) => windowPoint / Factor;

    public Vector2 ToWindow(Vector2 referencePoint) => referencePoint * Factor;
}
