using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The interface size the window is laid out at. It follows the setting, except that a change
/// made with the size buttons waits while the pointer rests on one of them: the interface grows
/// and shrinks from the window's corner, so the button would slide out from under the pointer
/// and the next click would miss it. The new size shows once the pointer leaves the button.
/// </summary>
internal sealed class ShownInterfaceSize
{
    private float _size = float.NaN;

    /// <summary>The size to lay out at this frame, with the pointer where it was last frame (reference units).</summary>
    public float Follow(float setting, UiSystem ui, Vector2 pointer)
    {
        if (float.IsNaN(_size) || setting == _size)
            return _size = setting;
        if (ui.HitTest(pointer) is Button { ButtonName: "UiScaleUp" or "UiScaleDown" })
            return _size;
        return _size = setting;
    }
}
