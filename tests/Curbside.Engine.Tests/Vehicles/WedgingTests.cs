/*
 * Brings a car into touch with an obstacle, lets it come to rest, then applies one fixed input and
 * checks that it gets clear. Cases pairs each obstacle with a car and a way out, Obstacle builds
 * it relative to the car's width, and a Recorder on the car tells when the touch happens. The
 * approach and the escape both go through the autopilot, with a pause between them so that only
 * the escape is measured. A separate test drives through a loose cone and checks that it moves and
 * is reported as a contact.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Xunit.Abstractions;

namespace Curbside.Engine.Tests.Vehicles;

/// <summary>A car that touches a wall, a block's corner or a cone can always drive away at once.</summary>
public class WedgingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each row is obstacle, car number and way out. The strings must match the switches that read
    /// them: an unlisted obstacle becomes a cone, and an unlisted way out steers right.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "wall", 1, "back" }, { "wall", 5, "back" }, { "wall", 8, "back" },
        { "wall behind", 1, "forward" }, { "wall behind", 5, "forward" },
        { "angled wall", 1, "steer away" }, { "angled wall", 5, "steer away" }, { "angled wall", 8, "steer away" },
        { "corner", 1, "steer away" }, { "corner", 5, "steer away" }, { "corner", 8, "steer away" },
        { "deep corner", 1, "back" }, { "deep corner", 5, "back" }, { "deep corner", 8, "back" },
        { "cone", 1, "steer away" }, { "cone", 1, "back" }, { "cone", 5, "steer away" },
    };

    /// <summary>
    /// The 1.414 is half the diagonal of the 2 m block, which turned 45° puts a corner that far to
    /// the right of its centre. For a half width of 0.9 the "corner" block is centred at x = -2.234
    /// and its corner lies at -0.82, 8 cm inside the car's left side; "deep corner" reaches -0.4.
    /// </summary>
    private static SceneObject Obstacle(string kind, float halfWidth) => kind switch
    {
        "wall" => PhysicsScene.Box("Wall", new Vector3(0, 1, -14), new Vector3(12, 2, 0.4f)),
        "wall behind" => PhysicsScene.Box("Wall", new Vector3(0, 1, 14), new Vector3(12, 2, 0.4f)),
        // Running off to the front right at 30°: the car meets it with its front left corner.
        "angled wall" => Rotated(PhysicsScene.Box("Wall", new Vector3(-2.5f, 1, -14), new Vector3(0.4f, 2, 16)), -30f),
        // A block turned 45°, whose corner meets the car's bumper just in from its front left corner:
        // steering away slides past it. Met further in, the bumper is pinned and the way out is back.
        "corner" => Rotated(PhysicsScene.Box("Block", new Vector3(-halfWidth + 0.08f - 1.414f, 0.75f, -14), new Vector3(2, 1.5f, 2)), 45f),
        "deep corner" => Rotated(PhysicsScene.Box("Block", new Vector3(-halfWidth + 0.5f - 1.414f, 0.75f, -14), new Vector3(2, 1.5f, 2)), 45f),
        _ => Cone(new Vector3(-halfWidth + 0.3f, 0.35f, -14)),
    };

    /// <summary>
    /// Sets the yaw in place, replacing any earlier rotation, and returns the same object so that
    /// it fits in a switch arm.
    /// </summary>
    private static SceneObject Rotated(SceneObject o, float degrees)
    {
        o.LocalRotation = Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0, 0);
        return o;
    }

    private static SceneObject Cone(Vector3 at)
    {
        var o = new SceneObject("Cone") { LocalPosition = at };
        o.Add(new CylinderCollider { Radius = 0.2f, Height = 0.7f });
        // With a body of its own the cone can be knocked away. Callers place its centre at 0.35,
        // half its height, so that it stands on the ground.
        o.Add(new RigidBody { Mass = 4f });
        return o;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Car_DrivesAwayAtOnce_FromTouchingAnObstacle(string kind, int car, string away)
    {
        // The spec is read before the rig is built, because the obstacle's place depends on the
        // car's width.
        var spec = Curbside.Engine.Vehicles.CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{car}");
        var rig = new CarRig(car, scene => scene.Add(Obstacle(kind, spec.Width / 2f)));
        var recorder = rig.CarObject.Add(new Recorder());
        rig.Seconds(0.5);
        // Creep into it until it touches, then let go.
        var touched = rig.Until(() =>
        {
            // Pushes only below 1 m/s, so the car arrives at a creep and does not ram the
            // obstacle.
            var push = MathF.Abs(rig.Speed) < 1f ? 0.4f : 0f;
            rig.Controls.SetAutopilot(kind == "wall behind"
                ? new Curbside.Engine.Vehicles.DrivingInput(0, push, 0, false)
                : new Curbside.Engine.Vehicles.DrivingInput(push, 0, 0, false));
            return recorder.Contacts.Count > 0;
        }, 20);
        Assert.True(touched, $"never reached the {kind}");
        rig.Controls.SetAutopilot(Curbside.Engine.Vehicles.DrivingInput.None);
        // Lets leftover motion and rebound die out, so that they do not count as driving away.
        rig.Seconds(1.5);

        var start = rig.CarObject.Position;
        var heading = rig.CarObject.Forward;
        var input = away switch
        {
            "back" => new Curbside.Engine.Vehicles.DrivingInput(0, 1, 0.5f, false),
            "forward" => new Curbside.Engine.Vehicles.DrivingInput(1, 0, 0.5f, false),
            // The obstacles sit ahead and to the left: steer right.
            _ => new Curbside.Engine.Vehicles.DrivingInput(1, 0, 1, false),
        };
        rig.Controls.SetAutopilot(input);
        rig.Seconds(1.5);
        var moved = Vector3.Distance(rig.CarObject.Position, start);
        // Rounding can carry the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. The angle has no sign: a dot of 0.9962 gives about 5° for either
        // direction.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, rig.CarObject.Forward), -1f, 1f)) * 180f / MathF.PI;
        output.WriteLine($"{kind} car{car} {away}: moved {moved:F2} m, turned {turned:F1}°");
        Assert.True(moved > 0.5f, $"moved only {moved:F2} m in 1.5 s");
        if (away == "steer away")
            Assert.True(turned > 5f, $"turned only {turned:F1}°");
    }

    [Fact]
    public void Cone_IsKnockedAside_AndTheTouchIsAContact()
    {
        SceneObject? cone = null;
        // The setup callback also captures the cone, which the checks below need for its position
        // and identity.
        var rig = new CarRig(1, scene => scene.Add(cone = Cone(new Vector3(-0.4f, 0.35f, -10))));
        var recorder = rig.CarObject.Add(new Recorder());
        rig.Seconds(1);
        var start = cone!.Position;
        // The result is not used here; the position check further down reports a car that never
        // got past.
        rig.Until(() =>
        {
            rig.Controls.SetAutopilot(new Curbside.Engine.Vehicles.DrivingInput(rig.Speed < 2f ? 0.5f : 0f, 0, 0, false));
            return rig.CarObject.Position.Z < -14f;
        }, 15);

        // Height is left out, so a cone that merely tips over does not count as moved.
        Assert.True(Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(cone.Position.X, 0, cone.Position.Z)) > 0.5f, "the cone stayed put");
        Assert.True(rig.CarObject.Position.Z < -14f, "the car drove on past it");
        Assert.Contains(recorder.Contacts, c => c.Other == cone);
    }
}
