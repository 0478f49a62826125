using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles;

// Four wheels stepped side by side, one wheel to a vector lane: the sums of Step, each in the same
// order, so the impulses come out the same to the bit, in a quarter of the dependent steps.
internal sealed partial class WheelRig
{
    /// <summary>Off, every wheel steps on its own (tests compare the two ways).</summary>
    internal static bool SideBySide { get; set; } = true;

    // This step's rays when Gather cast them in lanes: where they start, how far they went and the
    // normal they found (the arrays of starts and normals are stale then).
    private Vector128<float> _startX, _startY, _startZ;
    private Vector128<float> _distanceLanes, _normalX, _normalY, _normalZ;
    private bool _laned;

    // Gather for four wheels in lanes: the mounts in the world as ChassisState.ToWorld puts them,
    // Position + ((Right·x + Up·y) − Forward·z), and on a lot of level boxes the rays cast in lanes too.
    private void GatherFour(PhysicsWorld world, in ChassisState c, float maxRay, RayFilter filter)
    {
        var m = Mounts;
        var mountX = Vector128.Create(m[0].X, m[1].X, m[2].X, m[3].X);
        var mountY = Vector128.Create(m[0].Y, m[1].Y, m[2].Y, m[3].Y);
        var mountZ = Vector128.Create(m[0].Z, m[1].Z, m[2].Z, m[3].Z);
        var p = c.Position;
        var r = c.Right;
        var u = c.Up;
        var f = c.Forward;
        var x = Vector128.Create(p.X) + ((Vector128.Create(r.X) * mountX + Vector128.Create(u.X) * mountY) - Vector128.Create(f.X) * mountZ);
        var y = Vector128.Create(p.Y) + ((Vector128.Create(r.Y) * mountX + Vector128.Create(u.Y) * mountY) - Vector128.Create(f.Y) * mountZ);
        var z = Vector128.Create(p.Z) + ((Vector128.Create(r.Z) * mountX + Vector128.Create(u.Z) * mountY) - Vector128.Create(f.Z) * mountZ);
        var reach = c.Up * maxRay;
        var footX = x - Vector128.Create(reach.X);
        var footY = y - Vector128.Create(reach.Y);
        var footZ = z - Vector128.Create(reach.Z);
        // The plain hardware min and max, as the wheel-by-wheel gather takes them: these bounds only pick candidates.
        var min = new Vector3(Lowest(Vector128.MinNative(x, footX)), Lowest(Vector128.MinNative(y, footY)), Lowest(Vector128.MinNative(z, footZ)));
        var max = new Vector3(Highest(Vector128.MaxNative(x, footX)), Highest(Vector128.MaxNative(y, footY)), Highest(Vector128.MaxNative(z, footZ)));

        _ground.Refresh(world, min, max, filter);
        _rayDirection = -c.Up;
        if (_ground.CastsInLanes)
        {
            _startX = x;
            _startY = y;
            _startZ = z;
            var hits = _ground.CastFour(x, y, z, _rayDirection, maxRay, out _distanceLanes, out _normalX, out _normalY, out _normalZ);
            // Hits and distances stay readable wheel by wheel at the cost of two stores (benchmarks compare them).
            hits.CopyTo(_hitIndex);
            _distanceLanes.CopyTo(_hitDistance);
            _laned = true;
            return;
        }

        _laned = false;
        for (var i = 0; i < 4; i++)
            _worldMounts[i] = new Vector3(x.GetElement(i), y.GetElement(i), z.GetElement(i));
        _ground.Cast(_worldMounts, _rayDirection, maxRay, _hitDistance, _hitNormal, _hitIndex);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lowest(Vector128<float> v)
    {
        v = Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MinNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Highest(Vector128<float> v)
    {
        v = Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1)));
        return Vector128.MaxNative(v, Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2))).ToScalar();
    }

    // The arrays the wheel-by-wheel step reads, from the lanes (a two-axle trailer steps its wheels one by one).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Unlane()
    {
        _laned = false;
        for (var i = 0; i < 4; i++)
        {
            _worldMounts[i] = new Vector3(_startX.GetElement(i), _startY.GetElement(i), _startZ.GetElement(i));
            _hitNormal[i] = new Vector3(_normalX.GetElement(i), _normalY.GetElement(i), _normalZ.GetElement(i));
        }
    }

    /// <summary>Every wheel's <see cref="Step"/> of a four-wheeled rig with its asks; returns the wheels on the ground.</summary>
    public int StepAll(in WheelAsks asks, in ChassisState c, in WheelSuspension s, float share, float dt)
    {
        if (Count != 4)
            NotFour();
        if (SideBySide && !OnABody())
            return StepFour(asks, c, s, share, dt);
        var grounded = 0;
        for (var i = 0; i < 4; i++)
        {
            if (Step(i, c, s, new Vector2(asks.SteerCos[i], asks.SteerSin[i]), asks.Drive[i], asks.Brake[i], asks.Grip[i], asks.LateralScale[i], share, dt))
                grounded++;
        }

        return grounded;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void NotFour() => throw new InvalidOperationException("four wheels are asked, the rig has " + Count);

    // A wheel on something that moves (a platform, a heavy body) takes its speed into account: one at a time.
    private bool OnABody()
    {
        for (var i = 0; i < Count; i++)
        {
            if (_hitIndex[i] >= 0 && _ground.OnABody(_hitIndex[i]))
                return true;
        }

        return false;
    }

    private int StepFour(in WheelAsks asks, in ChassisState c, in WheelSuspension s, float share, float dt)
    {
        Vector128<float> mx, my, mz, distance, hnx, hny, hnz;
        if (_laned)
        {
            mx = _startX;
            my = _startY;
            mz = _startZ;
            distance = _distanceLanes;
            hnx = _normalX;
            hny = _normalY;
            hnz = _normalZ;
        }
        else
        {
            var m = _worldMounts;
            mx = Vector128.Create(m[0].X, m[1].X, m[2].X, m[3].X);
            my = Vector128.Create(m[0].Y, m[1].Y, m[2].Y, m[3].Y);
            mz = Vector128.Create(m[0].Z, m[1].Z, m[2].Z, m[3].Z);
            var h = _hitDistance;
            distance = Vector128.Create(h[0], h[1], h[2], h[3]);
            var hn = _hitNormal;
            hnx = Vector128.Create(hn[0].X, hn[1].X, hn[2].X, hn[3].X);
            hny = Vector128.Create(hn[0].Y, hn[1].Y, hn[2].Y, hn[3].Y);
            hnz = Vector128.Create(hn[0].Z, hn[1].Z, hn[2].Z, hn[3].Z);
        }

        var cos = Vector128.Create((ReadOnlySpan<float>)asks.SteerCos);
        var sin = Vector128.Create((ReadOnlySpan<float>)asks.SteerSin);
        var drive = Vector128.Create((ReadOnlySpan<float>)asks.Drive);
        var brake = Vector128.Create((ReadOnlySpan<float>)asks.Brake);
        var grip = Vector128.Create((ReadOnlySpan<float>)asks.Grip);
        var lateralScale = Vector128.Create((ReadOnlySpan<float>)asks.LateralScale);

        var zero = Vector128<float>.Zero;
        var up = c.Up;
        var upX = Vector128.Create(up.X);
        var upY = Vector128.Create(up.Y);
        var upZ = Vector128.Create(up.Z);
        var dt4 = Vector128.Create(dt);
        var share4 = Vector128.Create(share);

        // Spring and damper.
        var springLength = Vector128.Max(zero, distance - Vector128.Create(s.Radius));
        var compression = Vector128.Create(s.Rest) - springLength;
        var dir = _rayDirection;
        var px = mx + Vector128.Create(dir.X) * distance;
        var py = my + Vector128.Create(dir.Y) * distance;
        var pz = mz + Vector128.Create(dir.Z) * distance;
        var rx = px - Vector128.Create(c.CenterOfMass.X);
        var ry = py - Vector128.Create(c.CenterOfMass.Y);
        var rz = pz - Vector128.Create(c.CenterOfMass.Z);
        var w = c.Angular;
        var wx = Vector128.Create(w.X);
        var wy = Vector128.Create(w.Y);
        var wz = Vector128.Create(w.Z);
        var vx = Vector128.Create(c.Velocity.X) + (wy * rz - wz * ry);
        var vy = Vector128.Create(c.Velocity.Y) + (wz * rx - wx * rz);
        var vz = Vector128.Create(c.Velocity.Z) + (wx * ry - wy * rx);
        var compressionSpeed = -Dot(vx, vy, vz, upX, upY, upZ);
        var load = Vector128.Create(s.Stiffness) * compression + Vector128.Create(s.Damping) * compressionSpeed;
        var most = Vector128.Create(6f * share * 9.81f);
        load = Vector128.ConditionalSelect(Vector128.LessThan(load, zero), zero,
            Vector128.ConditionalSelect(Vector128.GreaterThan(load, most), most, load));
        var hubX = mx - upX * springLength;
        var hubY = my - upY * springLength;
        var hubZ = mz - upZ * springLength;
        var push = load * dt4;

        // Tyre frame on the ground.
        var useHit = Vector128.GreaterThan(Dot(hnx, hny, hnz, hnx, hny, hnz), Vector128.Create(0.5f));
        var nx = Vector128.ConditionalSelect(useHit, hnx, upX);
        var ny = Vector128.ConditionalSelect(useHit, hny, upY);
        var nz = Vector128.ConditionalSelect(useHit, hnz, upZ);
        var fw = c.Forward;
        var rt = c.Right;
        var straight = Vector128.Equals(sin, zero);
        var headX = Vector128.ConditionalSelect(straight, Vector128.Create(fw.X), Vector128.Create(fw.X) * cos + Vector128.Create(rt.X) * sin);
        var headY = Vector128.ConditionalSelect(straight, Vector128.Create(fw.Y), Vector128.Create(fw.Y) * cos + Vector128.Create(rt.Y) * sin);
        var headZ = Vector128.ConditionalSelect(straight, Vector128.Create(fw.Z), Vector128.Create(fw.Z) * cos + Vector128.Create(rt.Z) * sin);
        var along = Dot(headX, headY, headZ, nx, ny, nz);
        var fx = headX - nx * along;
        var fy = headY - ny * along;
        var fz = headZ - nz * along;
        var flat = Dot(fx, fy, fz, fx, fy, fz);
        var tyre = ~Vector128.LessThan(flat, Vector128.Create(1e-6f));
        var length = Vector128.Sqrt(flat);
        fx /= length;
        fy /= length;
        fz /= length;
        var sx = fy * nz - fz * ny;
        var sy = fz * nx - fx * nz;
        var sz = fx * ny - fy * nx;
        var vLong = Dot(vx, vy, vz, fx, fy, fz);
        var vLat = Dot(vx, vy, vz, sx, sy, sz);

        var lateral = -vLat * share4 * Vector128.Create(LateralGain) * lateralScale;
        // A brake never pushes the body backwards: it takes at most half the wheel's speed per step.
        var speed = Vector128.Abs(vLong);
        var braking = Vector128.GreaterThan(brake, zero) & Vector128.GreaterThan(speed, Vector128.Create(1e-4f));
        var stop = Vector128.Min(brake * dt4, speed * share4 * Vector128.Create(LongitudinalGain));
        var longitudinal = Vector128.ConditionalSelect(braking, drive - Vector128.CopySign(stop, vLong), drive);
        var limit = grip * load * dt4;
        var total = longitudinal * longitudinal + lateral * lateral;
        var over = Vector128.GreaterThan(total, limit * limit) & Vector128.GreaterThan(total, zero);
        var k = limit / Vector128.Sqrt(total);
        longitudinal = Vector128.ConditionalSelect(over, longitudinal * k, longitudinal);
        lateral = Vector128.ConditionalSelect(over, lateral * k, lateral);
        var ix = fx * longitudinal + sx * lateral;
        var iy = fy * longitudinal + sy * lateral;
        var iz = fz * longitudinal + sz * lateral;

        // Out in wheel order, as the wheels one by one would have left them; each lane read at a fixed
        // index, so no vector goes through memory to be picked apart.
        var tyres = tyre.AsInt32();
        var grounded = Emit(0, springLength.GetElement(0), push.GetElement(0), tyres.GetElement(0) != 0,
            new Vector3(hubX.GetElement(0), hubY.GetElement(0), hubZ.GetElement(0)), new Vector3(ix.GetElement(0), iy.GetElement(0), iz.GetElement(0)),
            new Vector3(px.GetElement(0), py.GetElement(0), pz.GetElement(0)), up, s.Rest, dt);
        grounded += Emit(1, springLength.GetElement(1), push.GetElement(1), tyres.GetElement(1) != 0,
            new Vector3(hubX.GetElement(1), hubY.GetElement(1), hubZ.GetElement(1)), new Vector3(ix.GetElement(1), iy.GetElement(1), iz.GetElement(1)),
            new Vector3(px.GetElement(1), py.GetElement(1), pz.GetElement(1)), up, s.Rest, dt);
        grounded += Emit(2, springLength.GetElement(2), push.GetElement(2), tyres.GetElement(2) != 0,
            new Vector3(hubX.GetElement(2), hubY.GetElement(2), hubZ.GetElement(2)), new Vector3(ix.GetElement(2), iy.GetElement(2), iz.GetElement(2)),
            new Vector3(px.GetElement(2), py.GetElement(2), pz.GetElement(2)), up, s.Rest, dt);
        grounded += Emit(3, springLength.GetElement(3), push.GetElement(3), tyres.GetElement(3) != 0,
            new Vector3(hubX.GetElement(3), hubY.GetElement(3), hubZ.GetElement(3)), new Vector3(ix.GetElement(3), iy.GetElement(3), iz.GetElement(3)),
            new Vector3(px.GetElement(3), py.GetElement(3), pz.GetElement(3)), up, s.Rest, dt);
        return grounded;
    }

    // One wheel's results, as Step leaves them: its spring, and its impulses queued for Apply.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Emit(int i, float springLength, float push, bool tyre, Vector3 hub, Vector3 tyreImpulse, Vector3 contact, Vector3 up, float rest, float dt)
    {
        if (_hitIndex[i] < 0)
        {
            Grounded[i] = false;
            SpringLength[i] = MoveTowards(SpringLength[i], rest, 2f * dt);
            return 0;
        }

        Grounded[i] = true;
        SpringLength[i] = springLength;
        _impulses[_pending] = up * push;
        _impulsePoints[_pending++] = hub;
        if (!tyre)
            return 1;
        _impulses[_pending] = tyreImpulse;
        _impulsePoints[_pending++] = contact;
        return 1;
    }

    // Vector3.Dot as the hardware sums it: the first two products, then the third with the empty fourth lane's zero.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Dot(Vector128<float> ax, Vector128<float> ay, Vector128<float> az,
        Vector128<float> bx, Vector128<float> by, Vector128<float> bz) =>
        (ax * bx + ay * by) + (az * bz + Vector128<float>.Zero);
}
