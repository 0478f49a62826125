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
