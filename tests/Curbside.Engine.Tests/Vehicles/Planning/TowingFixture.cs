using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles.Planning;

/// <summary>What the truck is asked to do with a trailer on.</summary>
public enum TowJob
{
    /// <summary>Back the trailer into a dock bay between two parked trailers.</summary>
    ReverseIntoDock,

    /// <summary>Tow it round a right-angled corner of a walled lane into a bay beyond.</summary>
    ForwardRoundCorner,
}

/// <summary>
/// The truck (car 5) with a trailer hitched behind it at the origin, facing −Z, on a small
/// code-built yard for one job, with the planning autopilot on and counters of what the truck and
/// the trailer touch.
/// </summary>
internal sealed class TowingFixture
{
    public const int Truck = 5;

    private TowingFixture(CarRig rig, Autopilot autopilot, ContactCounter truck, ContactCounter trailer, SceneObject trailerObject)
    {
        Rig = rig;
        Autopilot = autopilot;
        TruckContacts = truck;
        TrailerContacts = trailer;
        TrailerObject = trailerObject;
    }

    public CarRig Rig { get; }

    public Autopilot Autopilot { get; }

    public ContactCounter TruckContacts { get; }

    public ContactCounter TrailerContacts { get; }

    public SceneObject TrailerObject { get; }

    public Trailer Trailer => TrailerObject.GetComponent<Trailer>()!;

    public static TowingFixture Build(TowJob job, Action<PhysicsScene>? extra = null)
    {
        Autopilot? autopilot = null;
        SceneObject? trailer = null;
        var rig = new CarRig(Truck, scene =>
        {
            trailer = new SceneObject("Trailer") { LocalPosition = new Vector3(0, 0, 8) };
            trailer.Add(new RigidBody { Mass = 1600f });
            trailer.Add(new BoxCollider { Size = new Vector3(2.1f, 1.6f, 4.2f), Center = new Vector3(0, 1.25f, 0) });
            trailer.Add(new TrailerModel());
            scene.Add(trailer);
            trailer.Add(new Trailer());
            var goal = Lay(scene, job, out var width, out var length, out var arrive);
            extra?.Invoke(scene);
            var obj = new SceneObject("Autopilot");
            autopilot = obj.Add(new Autopilot
            {
                Goal = goal, GoalWidth = width, GoalLength = length, Arrive = arrive, ForTrailer = job == TowJob.ReverseIntoDock,
            });
            scene.Add(obj);
        });
        rig.Runtime.AutopilotEnabled = true;
        var truck = rig.CarObject.Add(new ContactCounter());
        var onTrailer = trailer!.Add(new ContactCounter());
        return new TowingFixture(rig, autopilot!, truck, onTrailer, trailer!);
    }

    /// <summary>Runs until the autopilot has parked (and held for a while) or given up.</summary>
    public AutopilotState Run(double maxSeconds = 150)
    {
        Rig.Until(() => Autopilot.State is AutopilotState.Arrived or AutopilotState.Stuck or AutopilotState.NoPath, maxSeconds);
        if (Autopilot.State == AutopilotState.Arrived)
            Rig.Seconds(4.5);
        return Autopilot.State;
    }

    // A parked trailer, as solid as the real one: its box with the drawbar in front.
    private static readonly Vector3 ParkedTrailer = new(2.15f, 2.05f, 5.5f);

    private static SceneObject Lay(PhysicsScene scene, TowJob job, out float width, out float length, out ParkingDirection arrive)
    {
        switch (job)
        {
            case TowJob.ForwardRoundCorner:
            {
                // A lane 7 m wide runs 26 m ahead, then turns right into one as wide; the bay lies
                // along the second lane. The trailer cuts the corner: its sweep has to clear the inner wall.
                const float lane = 7f;
                ParkingFixture.Solid(scene, "LeftWall", new Vector3(-lane / 2f - 0.15f, 0, -12), new Vector3(0.3f, 1f, 50));
                ParkingFixture.Solid(scene, "InnerWall", new Vector3(lane / 2f + 0.15f, 0, -4.5f), new Vector3(0.3f, 1f, 35));
                ParkingFixture.Solid(scene, "InnerWallAlong", new Vector3(lane / 2f + 15f, 0, -26f + lane / 2f - 5f + 0.15f), new Vector3(30f, 1f, 0.3f));
                ParkingFixture.Solid(scene, "FarWall", new Vector3(13f, 0, -26f - lane / 2f - 5f - 0.15f), new Vector3(34f, 1f, 0.3f));
                ParkingFixture.Solid(scene, "BackWall", new Vector3(0, 0, 15.2f), new Vector3(lane + 0.6f, 1f, 0.3f));
                ParkingFixture.Solid(scene, "EndWall", new Vector3(30f, 0, -31f), new Vector3(0.3f, 1f, lane + 0.6f));
                // Long enough for the rig: the truck and the trailer's middle both count.
                width = 3.4f;
                length = 15f;
                arrive = ParkingDirection.NoseIn;
                return Bay(scene, new Vector3(21.5f, 0, -31f), -90f);
            }

            default:
            {
                // A yard 18 m across with a loading dock along its right side: bays square to the
                // yard, a trailer parked in each neighbour, the dock wall at their far end.
                const float dockX = 13f;
                const float bayWidth = 3.4f;
                const float bayLength = 6.2f;
                const float bayZ = -20f;
                foreach (var k in new[] { -1, 1 })
                    ParkingFixture.Solid(scene, "ParkedTrailer", new Vector3(dockX - ParkedTrailer.Z / 2f - 0.2f, 0, bayZ + k * bayWidth), ParkedTrailer, 90f);
                ParkingFixture.Solid(scene, "Dock", new Vector3(dockX + 0.5f, 0, bayZ), new Vector3(1f, 1.2f, 40f));
                ParkingFixture.Solid(scene, "FarSide", new Vector3(-5.15f, 0, -14f), new Vector3(0.3f, 1f, 56f));
                ParkingFixture.Solid(scene, "End", new Vector3(4f, 0, -40.15f), new Vector3(18.6f, 1f, 0.3f));
                ParkingFixture.Solid(scene, "Back", new Vector3(4f, 0, 14.15f), new Vector3(18.6f, 1f, 0.3f));
                width = bayWidth;
                length = bayLength;
                arrive = ParkingDirection.TailIn;
                // The bay's forward points into it, towards the dock: the trailer stands tail first.
                return Bay(scene, new Vector3(dockX - bayLength / 2f, 0, bayZ), -90f);
            }
        }
    }

    private static SceneObject Bay(PhysicsScene scene, Vector3 centre, float yawDegrees)
    {
        var o = new SceneObject("Bay")
        {
            LocalPosition = centre,
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f),
        };
        scene.Add(o);
        return o;
    }
}
