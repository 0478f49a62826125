using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;
using Curbside.Engine.Vehicles.Planning;

namespace Curbside.Engine.Tests.Vehicles.Planning;

/// <summary>The manoeuvres a driver is asked for, each laid out round a car at the origin facing −Z.</summary>
public enum Manoeuvre
{
    NoseIntoBay,
    ReverseIntoBay,
    ReverseParallel,
    ThreePointTurn,
    AngledBay,
}

/// <summary>
/// A small code-built stage for one manoeuvre and one real car, with the planning autopilot on:
/// walls and parked cars as plain boxes, a goal bay, and a counter of the car's contacts.
/// </summary>
internal sealed class ParkingFixture
{
    private ParkingFixture(CarRig rig, Autopilot autopilot, ContactCounter contacts)
    {
        Rig = rig;
        Autopilot = autopilot;
        Contacts = contacts;
    }

    public CarRig Rig { get; }

    public Autopilot Autopilot { get; }

    public ContactCounter Contacts { get; }

    public static CarSpec Spec(int car) => CarSpecs.Load(Path.Combine(AppContext.BaseDirectory, "content"), $"cars/car{car}");

    public static ParkingFixture Build(Manoeuvre manoeuvre, int carNumber, Action<PhysicsScene, CarSpec>? extra = null)
    {
        var spec = Spec(carNumber);
        Autopilot? autopilot = null;
        var rig = new CarRig(carNumber, scene =>
        {
            var goal = Lay(scene, manoeuvre, spec, out var width, out var length, out var arrive);
            extra?.Invoke(scene, spec);
            var obj = new SceneObject("Autopilot");
            autopilot = obj.Add(new Autopilot { Goal = goal, GoalWidth = width, GoalLength = length, Arrive = arrive, BackIn = manoeuvre == Manoeuvre.ReverseParallel });
            scene.Add(obj);
        });
        rig.Runtime.AutopilotEnabled = true;
        var contacts = rig.CarObject.Add(new ContactCounter());
        return new ParkingFixture(rig, autopilot!, contacts);
    }

    /// <summary>Runs until the autopilot has parked (and held for a while) or given up.</summary>
    public AutopilotState Run(double maxSeconds = 120)
    {
        Rig.Until(() => Autopilot.State is AutopilotState.Arrived or AutopilotState.Stuck or AutopilotState.NoPath, maxSeconds);
        if (Autopilot.State == AutopilotState.Arrived)
            Rig.Seconds(4.5);
        return Autopilot.State;
    }

    public static SceneObject Solid(PhysicsScene scene, string name, Vector3 centre, Vector3 size, float yawDegrees = 0f)
    {
        var o = new SceneObject(name)
        {
            LocalPosition = centre with { Y = size.Y / 2f },
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f),
        };
        o.Add(new BoxCollider { Size = size });
        scene.Add(o);
        return o;
    }

    private static Vector3 ParkedCar => new(1.8f, 1.45f, 4.4f);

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

    private static SceneObject Lay(PhysicsScene scene, Manoeuvre m, CarSpec spec, out float width, out float length, out ParkingDirection arrive)
    {
        var w = spec.Width;
        var l = spec.Length;
        switch (m)
        {
            case Manoeuvre.ReverseParallel:
            {
                // A street with a kerb on the right and a row of parked cars along it, with a gap
                // of the car's length and 1.2 m ahead; the car parks facing the way it came. The
                // kerb is low enough for the body to pass over; the wall behind the pavement is not.
                const float kerb = 4.5f;
                var gap = l + 1.2f;
                var gz = -14f;
                // The bay is painted a metre wider than the car, its outer line just inside the kerb.
                var carX = kerb - 0.05f - 0.5f - w / 2f;
                var rowX = kerb - 0.15f - 0.2f - ParkedCar.X / 2f;
                Solid(scene, "Kerb", new Vector3(kerb, 0, -10), new Vector3(0.3f, 0.05f, 80));
                Solid(scene, "Fence", new Vector3(kerb + 2.5f, 0, -10), new Vector3(0.3f, 1f, 80));
                Solid(scene, "FarSide", new Vector3(-4.5f, 0, -10), new Vector3(0.3f, 1f, 80));
                for (var k = 0; k < 3; k++)
                {
                    Solid(scene, "Ahead", new Vector3(rowX, 0, gz - gap / 2f - ParkedCar.Z / 2f - k * (ParkedCar.Z + 1.2f)), ParkedCar);
                    Solid(scene, "Behind", new Vector3(rowX, 0, gz + gap / 2f + ParkedCar.Z / 2f + k * (ParkedCar.Z + 1.2f)), ParkedCar);
                }

                width = w + 1f;
                length = gap;
                arrive = ParkingDirection.NoseIn;
                return Bay(scene, new Vector3(carX, 0, gz), 0f);
            }

            case Manoeuvre.ThreePointTurn:
            {
                // A dead end one and a half car lengths wide: turn round and face the way out.
                var half = 1.5f * l / 2f;
                Solid(scene, "Left", new Vector3(-half - 0.15f, 0, 0), new Vector3(0.3f, 1f, 80));
                Solid(scene, "Right", new Vector3(half + 0.15f, 0, 0), new Vector3(0.3f, 1f, 80));
                Solid(scene, "End", new Vector3(0, 0, -l - 2f - 0.15f), new Vector3(2 * half + 0.6f, 1f, 0.3f));
                width = 2 * half - 0.2f;
                length = l + 1.5f;
                arrive = ParkingDirection.NoseIn;
                return Bay(scene, new Vector3(0, 0, -0.5f), 180f);
            }

            case Manoeuvre.AngledBay:
            {
                // A row of bays at 45° on the left of the aisle, neighbours taken.
                var bw = w + 0.8f;
                var bl = l + 1.2f;
                var step = bw / MathF.Sin(MathF.PI / 4f);
                var bayX = -(3.5f + bl / 2f * 0.7f);
                var gz = -16f;
                foreach (var k in new[] { -2, -1, 1, 2 })
                    Solid(scene, "Neighbour", new Vector3(bayX, 0, gz + k * step), ParkedCar, 45f);
                Solid(scene, "Back", new Vector3(bayX - bl / 2f - 1.5f, 0, gz), new Vector3(0.3f, 1f, 30));
                Solid(scene, "FarSide", new Vector3(5.5f, 0, -10), new Vector3(0.3f, 1f, 60));
                width = bw;
                length = bl;
                arrive = ParkingDirection.NoseIn;
                return Bay(scene, new Vector3(bayX, 0, gz), 45f);
            }

            default:
            {
                // Bays square to the aisle on its right; the neighbours stand right on their lines,
                // so the bay leaves 0.35 m to spare on each side of the car.
                var bw = w + 0.7f;
                var bl = l + 1.2f;
                var aisle = MathF.Max(7f, 1.3f * l);
                var bayX = aisle / 2f + bl / 2f;
                var gz = -14f;
                foreach (var k in new[] { -1, 1 })
                {
                    var side = bw / 2f + ParkedCar.X / 2f + 0.02f;
                    Solid(scene, "Neighbour", new Vector3(bayX, 0, gz + k * side), ParkedCar, 90f);
                    Solid(scene, "Further", new Vector3(bayX, 0, gz + k * (side + bw + 0.3f)), ParkedCar, 90f);
                }

                Solid(scene, "Back", new Vector3(bayX + bl / 2f + 0.8f, 0, gz), new Vector3(0.3f, 1f, 40));
                Solid(scene, "FarSide", new Vector3(-aisle / 2f - 0.15f, 0, gz), new Vector3(0.3f, 1f, 40));
                width = bw;
                length = bl;
                arrive = m == Manoeuvre.ReverseIntoBay ? ParkingDirection.TailIn : ParkingDirection.NoseIn;
                // The bay's forward points into it: a car parked nose-in faces +X.
                return Bay(scene, new Vector3(bayX, 0, gz), -90f);
            }
        }
    }
}

/// <summary>Counts the contacts the car's body begins.</summary>
internal sealed class ContactCounter : Component
{
    public int Count { get; private set; }

    public string Last { get; private set; } = "";

    protected override void OnContactBegan(Collision collision)
    {
        Count++;
        Last = collision.Other.Name;
    }
}
