using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Uniform scale from the 1280×720 reference to the window: the reference fits one direction
/// exactly and the canvas grows in the other, so nothing is stretched or cut off.
/// </summary>
internal readonly record struct UiScale(float Factor, Vector2 Canvas)
{
    public static UiScale For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var factor = Math.Min(w / UiSystem.ReferenceSize.X, h / UiSystem.ReferenceSize.Y);
        return new UiScale(factor, new Vector2(w / factor, h / factor));
    }

    public Vector2 ToReference(Vector2 windowPoint) => windowPoint / Factor;

    public Vector2 ToWindow(Vector2 referencePoint) => referencePoint * Factor;
}
