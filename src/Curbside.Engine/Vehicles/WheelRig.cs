using System.Numerics;
using System.Runtime.Intrinsics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Raycast wheels on a rigid body: suspension rays with spring and damper, and a tyre that drives,
/// brakes and grips inside a friction circle. Cars and trailers both roll on this; the owner says
/// per wheel how much it drives, brakes and steers, and applies the impulses once all wheels ran.
/// </summary>
internal sealed partial class WheelRig
{
    // Share of a wheel's slip removed per step. A gain that cancels it all in one step oscillates.
    public const float LateralGain = 0.5f;
    public const float LongitudinalGain = 0.5f;

    private const float GatherMargin = 1.5f;
    private const int RegatherSteps = 8;

    private readonly RayCandidates _ground = new(GatherMargin, RegatherSteps);
    private readonly Vector3[] _impulses;
    private readonly Vector3[] _impulsePoints;
    private readonly Vector3[] _worldMounts;
    // This step's wheel rays: distance and normal of each hit, and the candidate hit (-1 for none).
    private readonly float[] _hitDistance;
    private readonly Vector3[] _hitNormal;
    private readonly int[] _hitIndex;
    private int _pending;
    private Vector3 _rayDirection;

    public WheelRig(int wheels)
    {
        Mounts = new Vector3[wheels];
        SpringLength = new float[wheels];
        Grounded = new bool[wheels];
        _impulses = new Vector3[2 * wheels];
        _impulsePoints = new Vector3[2 * wheels];
        _worldMounts = new Vector3[wheels];
        _hitDistance = new float[wheels];
        _hitNormal = new Vector3[wheels];
        _hitIndex = new int[wheels];
    }

    public int Count => Mounts.Length;

    /// <summary>Where each suspension ray starts, in the body object's frame.</summary>
    public Vector3[] Mounts { get; }

    public float[] SpringLength { get; }

    public bool[] Grounded { get; }

    /// <summary>Height of the mounts above the object's origin.</summary>
    public float MountHeight { get; private set; }

    /// <summary>
    /// Places the wheels (x across, z along, in the object's frame) at the height where loaded springs
    /// hold the object's origin on the ground at rest.
    /// </summary>
    public void Place(ReadOnlySpan<Vector2> wheels, float loadPerWheel, in WheelSuspension s)
    {
        var sag = loadPerWheel / MathF.Max(1f, s.Stiffness);
        MountHeight = s.Radius + MathF.Max(0.05f, s.Rest - sag);
        for (var i = 0; i < Count; i++)
        {
            Mounts[i] = new Vector3(wheels[i].X, MountHeight, wheels[i].Y);
            SpringLength[i] = s.Rest;
        }
    }

    /// <summary>How far wheel <paramref name="i"/> hangs below its rest position (negative when compressed).</summary>
    public float Drop(int i, float radius) => radius - (MountHeight - SpringLength[i]);

    // Everything the wheel rays could reach, found with one walk of the tree in a box a little
    // larger than needed, and kept until the body leaves it, the world changes or a few steps passed
    // (so moving platforms are seen). Then all wheel rays are cast together for this step's pose.
    public void Gather(PhysicsWorld world, in ChassisState c, float maxRay, RayFilter filter)
    {
        if (Count == 4 && SideBySide)
        {
            GatherFour(world, c, maxRay, filter);
            return;
        }

        _laned = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var reach = c.Up * maxRay;
        for (var i = 0; i < Count; i++)
        {
            var mount = c.ToWorld(Mounts[i]);
            _worldMounts[i] = mount;
            var foot = mount - reach;
            // The plain hardware min and max: these bounds only pick candidates, where the strict
            // rules for a NaN or a signed zero change nothing and cost three instructions each.
            min = Vector128.MinNative(min.AsVector128Unsafe(), Vector128.MinNative(mount.AsVector128Unsafe(), foot.AsVector128Unsafe())).AsVector3();
            max = Vector128.MaxNative(max.AsVector128Unsafe(), Vector128.MaxNative(mount.AsVector128Unsafe(), foot.AsVector128Unsafe())).AsVector3();
        }

        _ground.Refresh(world, min, max, filter);
        _rayDirection = -c.Up;
        _ground.Cast(_worldMounts, _rayDirection, maxRay, _hitDistance, _hitNormal, _hitIndex);
    }

    public void BeginStep() => _pending = 0;

    // Gather must have run for this step's pose: it cast the rays Step reads.

    /// <summary>
    /// One wheel's ray, spring and tyre; the impulses wait for <see cref="Apply"/>. <paramref name="steer"/>
    /// is the cosine and sine of the wheel's steering angle (positive to the right), <paramref name="drive"/>
    /// the drive impulse along the tyre (N·s), <paramref name="brake"/> the braking force (N).
    /// </summary>
    /// <returns>False when the wheel hangs in the air.</returns>
    public bool Step(int i, in ChassisState c, in WheelSuspension s, Vector2 steer, float drive, float brake,
        float grip, float lateralScale, float share, float dt)
    {
        if (_laned)
            Unlane();
        var mount = _worldMounts[i];
        var hitIndex = _hitIndex[i];
        if (hitIndex < 0)
        {
            Grounded[i] = false;
            SpringLength[i] = MoveTowards(SpringLength[i], s.Rest, 2f * dt);
            return false;
        }

        Grounded[i] = true;
        var distance = _hitDistance[i];
        var springLength = MathF.Max(0f, distance - s.Radius);
        SpringLength[i] = springLength;
        var compression = s.Rest - springLength;
        var contact = mount + _rayDirection * distance;
        var pointVelocity = c.Velocity + Vector3.Cross(c.Angular, contact - c.CenterOfMass);
        if (_ground.Entries[hitIndex].Body?.RigidBody is { } ground)
            pointVelocity -= ground.PointVelocity(contact);
        var compressionSpeed = -Vector3.Dot(pointVelocity, c.Up);
        var load = s.Stiffness * compression + s.Damping * compressionSpeed;
        load = Math.Clamp(load, 0f, 6f * share * 9.81f);
        var hub = mount - c.Up * springLength;
        _impulses[_pending] = c.Up * (load * dt);
        _impulsePoints[_pending++] = hub;

        // Tyre frame on the ground.
        var hitNormal = _hitNormal[i];
        var n = hitNormal.LengthSquared() > 0.5f ? hitNormal : c.Up;
        var heading = steer.Y == 0f ? c.Forward : c.Forward * steer.X + c.Right * steer.Y;

        var f = heading - n * Vector3.Dot(heading, n);
        if (f.LengthSquared() < 1e-6f)
            return true;
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(f, n);
        var vLong = Vector3.Dot(pointVelocity, f);
        var vLat = Vector3.Dot(pointVelocity, side);

        var lateral = -vLat * share * LateralGain * lateralScale;
        var longitudinal = drive;
        if (brake > 0f && MathF.Abs(vLong) > 1e-4f)
        {
            // A brake never pushes the body backwards: it takes at most half the wheel's speed per step.
            var stop = MathF.Min(brake * dt, MathF.Abs(vLong) * share * LongitudinalGain);
            longitudinal -= MathF.CopySign(stop, vLong);
        }

        var limit = grip * load * dt;
        var totalSquared = longitudinal * longitudinal + lateral * lateral;
        if (totalSquared > limit * limit && totalSquared > 0f)
        {
            var k = limit / MathF.Sqrt(totalSquared);
            longitudinal *= k;
            lateral *= k;
        }

        _impulses[_pending] = f * longitudinal + side * lateral;
        _impulsePoints[_pending++] = contact;
        return true;
    }

    /// <summary>All impulses come from one velocity snapshot; applying them as we went would make the body creep.</summary>
    public void Apply(BodyEntry body)
    {
        body.ApplyImpulses(_impulses.AsSpan(0, _pending), _impulsePoints.AsSpan(0, _pending));
        _pending = 0;
    }

    /// <summary>The heading of a wheel that does not steer.</summary>
    public static Vector2 Straight => Vector2.UnitX;

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.CopySign(maxDelta, target - current);
}
