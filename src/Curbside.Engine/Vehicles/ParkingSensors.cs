using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Distance from each bumper to the nearest solid, from a fan of rays across it at bumper height.
/// The outer rays turn outwards so the corners are watched too. Read by the arcs drawn round the
/// car and by the beeps; works at walking pace only, as a real car's sensors do.
/// </summary>
public sealed class ParkingSensors : Component
{
    public const int RaysPerBumper = 5;

    /// <summary>Farthest distance reported, metres; anything beyond reads as clear.</summary>
    public float Range = 2.5f;

    /// <summary>Ray height above the ground, metres.</summary>
    public float Height = 0.45f;

    /// <summary>The sensors switch off above this speed, m/s.</summary>
    public float MaxSpeed = 4f;

    /// <summary>How far the outermost rays turn outwards, degrees.</summary>
    public float CornerSpread = 35f;

    // Rays start this far inside the bumper, so a wall that touches it still reads.
    private const float Inset = 0.3f;
    private const float EdgeInset = 0.12f;
    private const float GroundLike = 0.6f;

    private readonly float[] _front = new float[RaysPerBumper];
    private readonly float[] _rear = new float[RaysPerBumper];
    private readonly Vector3[] _origins = new Vector3[2 * RaysPerBumper];
    private readonly Vector3[] _directions = new Vector3[2 * RaysPerBumper];
    private readonly RayCandidates _candidates = new(margin: 1f, keepFor: 6);
    private RaycastCar? _car;
    private CarSpec _spec = new();

    /// <summary>Set by the player's settings: off, nothing is measured or shown.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while measuring: switched on, and slow enough.</summary>
    public bool Working { get; private set; }

    /// <summary>Distance from the front bumper along each ray, left to right (seen from the driver's seat); <see cref="Range"/> when clear.</summary>
    public ReadOnlySpan<float> Front => _front;

    /// <summary>Distance from the rear bumper along each ray, left to right (seen from the driver's seat).</summary>
    public ReadOnlySpan<float> Rear => _rear;

    public float FrontNearest { get; private set; }

    public float RearNearest { get; private set; }

    /// <summary>The closest reading of both bumpers.</summary>
    public float Nearest => MathF.Min(FrontNearest, RearNearest);

    /// <summary>Where the closest obstacle is across the car: −1 on the left, +1 on the right.</summary>
    public float NearestSide { get; private set; }

    /// <summary>True when the closest obstacle is behind the car.</summary>
    public bool NearestBehind { get; private set; }

    /// <summary>The car's spec, for drawing the arcs.</summary>
    public CarSpec Spec => _spec;

    /// <summary>Where ray <paramref name="i"/> of a bumper leaves it, in the car's frame, and the way it looks.</summary>
    public (Vector3 Origin, Vector3 Direction) Ray(bool rear, int i)
    {
        var k = (rear ? RaysPerBumper : 0) + i;
        var o = _origins[k];
        var d = _directions[k];
        // Back out the inset: the reading is from the bumper's face.
        return (o + d * Inset, d);
    }

    protected override void OnCreated()
    {
        _car = SceneObject.GetComponent<RaycastCar>();
        _spec = CameraMath.SpecOf(SceneObject, Runtime.ContentRoot) ?? _spec;
        Layout();
        Clear();
    }

    private void Layout()
    {
        var halfW = _spec.Width / 2f - EdgeInset;
        var halfL = _spec.Length / 2f - Inset;
        for (var b = 0; b < 2; b++)
        {
            var rear = b == 1;
            for (var i = 0; i < RaysPerBumper; i++)
            {
                // Left to right as the driver sees it: the car's −X is its left.
                var across = -1f + 2f * i / (RaysPerBumper - 1);
                var angle = across * CornerSpread * (MathF.PI / 180f);
                var along = rear ? 1f : -1f;
                var k = b * RaysPerBumper + i;
                _origins[k] = new Vector3(across * halfW, Height, along * halfL);
                _directions[k] = new Vector3(MathF.Sin(angle), 0f, along * MathF.Cos(angle));
            }
        }
    }

    private void Clear()
    {
        for (var i = 0; i < RaysPerBumper; i++)
        {
            _front[i] = Range;
            _rear[i] = Range;
        }

        FrontNearest = Range;
        RearNearest = Range;
        NearestSide = 0f;
        NearestBehind = false;
    }

    protected override void OnLateUpdate()
    {
        var aids = Runtime.Aids;
        Enabled = aids.SensorDisplay || aids.SensorSound;
        // The readings feed the arcs on screen and the beeps: with nobody to see or hear either,
        // no ray is cast (a headless run without an event log).
        if (!(aids.SensorDisplay && Runtime.HasView) && !(aids.SensorSound && Runtime.Audio.Heard))
        {
            Working = false;
            Clear();
            return;
        }

        Measure();
    }

    /// <summary>Takes new readings now (the late update does this every frame).</summary>
    public void Measure()
    {
        var speed = _car is null ? 0f : MathF.Abs(_car.ForwardSpeed);
        Working = Enabled && speed <= MaxSpeed;
        if (!Working)
        {
            Clear();
            return;
        }

        var obj = SceneObject;
        var pos = obj.Position;
        var rot = obj.Rotation;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var reach = Range + Inset;
        for (var k = 0; k < _origins.Length; k++)
        {
            var o = pos + Vector3.Transform(_origins[k], rot);
            var e = o + Vector3.Transform(_directions[k], rot) * reach;
            min = Vector3.Min(min, Vector3.Min(o, e));
            max = Vector3.Max(max, Vector3.Max(o, e));
        }

        var body = _car?.Body ?? obj.GetComponent<RigidBody>();
        _candidates.Refresh(Runtime.Physics, min, max, new RayFilter(Ignore: body, AlsoIgnore: _car?.Towing));
        var nearest = float.MaxValue;
        FrontNearest = Range;
        RearNearest = Range;
        for (var k = 0; k < _origins.Length; k++)
        {
            var rear = k >= RaysPerBumper;
            var i = rear ? k - RaysPerBumper : k;
            var o = pos + Vector3.Transform(_origins[k], rot);
            var d = Vector3.Transform(_directions[k], rot);
            var reading = Range;
            // A surface that faces up is ground to drive on (a ramp, a deck's slope), not something to hit.
            if (_candidates.Raycast(o, d, reach, out var hit) && Vector3.Dot(hit.Normal, Vector3.UnitY) < GroundLike)
                reading = Math.Clamp(hit.Distance - Inset, 0f, Range);
            if (rear)
            {
                _rear[i] = reading;
                RearNearest = MathF.Min(RearNearest, reading);
            }
            else
            {
                _front[i] = reading;
                FrontNearest = MathF.Min(FrontNearest, reading);
            }

            if (reading < nearest)
            {
                nearest = reading;
                NearestSide = -1f + 2f * i / (RaysPerBumper - 1);
                NearestBehind = rear;
            }
        }
    }
}
