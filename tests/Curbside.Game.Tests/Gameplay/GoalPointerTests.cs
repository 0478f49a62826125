using System.Numerics;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class GoalPointerTests
{
    private static readonly Vector2 Canvas = new(1280, 720);

    // A camera at the origin looking down -Z (north), level.
    [Theory]
    [InlineData(0, 0, -20, false, 0)]        // straight ahead, in the picture
    [InlineData(3, 0, -20, false, 0)]        // a little right, still in the picture
    [InlineData(40, 0, -20, true, 0)]        // far right: right edge, pointing right
    [InlineData(-40, 0, -20, true, 180)]     // far left: left edge, pointing left
    [InlineData(0, -30, -10, true, 90)]      // well below the view: pointing down
    [InlineData(5, 0, 20, true, 45)]         // behind on the right: down and right, turn round that way
    [InlineData(-5, 0, 20, true, 135)]       // behind on the left: down and left
    public void Edge_PointsTowardsTheTarget_OnlyWhileItIsOutOfThePicture(float x, float y, float z, bool shown, float degrees)
    {
        var visible = !GoalPointer.Edge(Vector3.Zero, Quaternion.Identity, 60f, Canvas, new Vector3(x, y, z), out var position, out var angle);

        Assert.Equal(!shown, visible);
        if (!shown)
            return;
        // Compared as directions, so 180 and -180 agree.
        Assert.Equal(MathF.Cos(degrees * MathF.PI / 180), MathF.Cos(angle * MathF.PI / 180), 0.02f);
        Assert.Equal(MathF.Sin(degrees * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180), 0.02f);
        // The box stays on the screen, clear of the hint band above and the pedals below.
        Assert.InRange(position.X, -Canvas.X / 2 + 99, Canvas.X / 2 - 99);
        Assert.InRange(position.Y, -Canvas.Y / 2 + 119, Canvas.Y / 2 - 239);
    }

    // The rear view's frame at 100 % (876, 90, 384×216) and at 150 % (584, 108, 230×130).
    [Theory]
    [InlineData(1280, 720, 876, 90, 384, 216, 540, -240)]  // top right, on the frame
    [InlineData(1280, 720, 876, 90, 384, 216, 540, -120)]  // right edge, on the frame's lower half
    [InlineData(1280, 720, 876, 90, 384, 216, 100, -240)]  // top middle: clear, stays
    [InlineData(853.3f, 480, 584, 108, 230, 130, 326, -40)] // behind the car, low on the right
    [InlineData(853.3f, 480, 584, 108, 230, 130, -326, -40)] // the left side: clear, stays
    public void Clear_MovesTheBoxOffTheRearView_AndLeavesItWhereItIsOtherwise(float cw, float ch, float fx, float fy, float fw, float fh, float px, float py)
    {
        var canvas = new Vector2(cw, ch);
        var frame = new UiRect(fx, fy, fw, fh);
        var size = new Vector2(168, 48);

        var moved = GoalPointer.Clear(new Vector2(px, py), size, frame, canvas);

        var box = new UiRect(moved.X + cw / 2 - size.X / 2, moved.Y + ch / 2 - size.Y / 2, size.X, size.Y);
        var overlapX = Math.Min(box.X + box.Width, frame.X + frame.Width) - Math.Max(box.X, frame.X);
        var overlapY = Math.Min(box.Y + box.Height, frame.Y + frame.Height) - Math.Max(box.Y, frame.Y);
        Assert.False(overlapX > 0 && overlapY > 0, $"the box at ({box.X:0}, {box.Y:0}) meets the frame");
        Assert.InRange(box.X, 0, cw - size.X);
        // Never down among the pedals.
        Assert.InRange(moved.Y, -ch / 2, ch / 2 - 239);
        var wasClear = Math.Min(px + cw / 2 + size.X / 2, fx + fw) - Math.Max(px + cw / 2 - size.X / 2, fx) <= 0
            || Math.Min(py + ch / 2 + size.Y / 2, fy + fh) - Math.Max(py + ch / 2 - size.Y / 2, fy) <= 0;
        if (wasClear)
            Assert.Equal(new Vector2(px, py), moved);
    }

    [Fact]
    public void Edge_FromTheTopView_PointsUpTheScreenForATargetAheadOfTheCar()
    {
        // Looking straight down, the screen's top towards -Z.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

        var shown = GoalPointer.Edge(new Vector3(0, 16, 0), down, 60f, Canvas, new Vector3(0, 1, -40), out var position, out var angle);

        Assert.True(shown);
        Assert.Equal(-90f, angle, 1f);
        // Above the middle, but under the hint and a stage's notices there.
        Assert.InRange(position.Y, -Canvas.Y / 2 + 249, -1);
    }

    [Fact]
    public void Pointer_LeadsToThePumpFirst_ThenToTheBayOnceTheTankIsFull()
    {
        var h = GameplayHarness.Content(14, autopilot: true);
        var pointer = h.Controller.SceneObject.Scene!.Find("/Canvas/GoalPointer")!.GetComponent<GoalPointer>()!;
        var seen = new List<string>();

        for (var frame = 0; frame < 60 * 40 && !h.Active(h.Controller.CompletePanel); frame++)
        {
            h.Host.Step(1);
            if (pointer.Aiming is { } aim && (seen.Count == 0 || seen[^1] != aim))
                seen.Add(aim);
        }

        Assert.Equal(["Pump", "Bay"], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pointer_ShowsTheWayToABayBehindTheRows_AndNothingInAHeadlessRun(bool view)
    {
        var h = GameplayHarness.Content(13, before: r => r.HasView = view);
        var box = h.Controller.SceneObject.Scene!.Find("/Canvas/GoalPointer/Box")!;

        h.Host.Step(60);

        Assert.Equal(view, box.ActiveSelf);
        if (view)
            Assert.StartsWith("Bay ", box.FindChild("Text")!.GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
    }
}
