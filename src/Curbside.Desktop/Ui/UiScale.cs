using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Uniform scale from the 1280×720 reference to the window: the reference fits one direction
/// exactly and the canvas grows in the other, so nothing is stretched or cut off. The player's
/// interface size multiplies it: above 100 % the canvas is smaller than the reference, and the
/// boxes that fit in their parent shrink back into it.
/// </summary>
internal readonly record struct UiScale(float Factor, Vector2 Canvas)
{
    public static UiScale For(int windowWidth, int windowHeight, float interfaceSize = 1f)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var size = float.IsFinite(interfaceSize) && interfaceSize > 0 ? interfaceSize : 1f;
        var factor = Math.Min(w / UiSystem.ReferenceSize.X, h / UiSystem.ReferenceSize.Y) * size;
        return new UiScale(factor, new Vector2(w / factor, h / factor));
    }

    public Vector2 ToReference(Vector2 windowPoint) => windowPoint / Factor;

    public Vector2 ToWindow(Vector2 referencePoint) => referencePoint * Factor;
}
