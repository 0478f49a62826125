/*
 * Feeds pointer input to a TestGame by setting the position and button state first and then
 * stepping one frame, so the game sees each change in a frame of its own; a Click therefore takes
 * two frames.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>Drives the pointer of a test game frame by frame.</summary>
public static class Pointer
{
    public static readonly Vector2 ScreenCentre = new(640, 360);

    public static void Press(this TestGame game, Vector2 at)
    {
        game.Runtime.Input.PointerPosition = at;
        game.Runtime.Input.SetPointerButton(true);
        game.Step();
    }

    public static void Release(this TestGame game, Vector2 at)
    {
        game.Runtime.Input.PointerPosition = at;
        game.Runtime.Input.SetPointerButton(false);
        game.Step();
    }

    public static void Click(this TestGame game, Vector2 at)
    {
        game.Press(at);
        game.Release(at);
    }
}
