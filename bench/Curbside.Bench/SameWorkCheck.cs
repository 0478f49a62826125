using System.Reflection;
using Curbside.Engine.Physics;
using Curbside.Engine.Vehicles;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Curbside.Bench;

/// <summary>
/// Shows that a bare car does our car's work: each step both start alike, and after the wheels and
/// after the whole step their velocities are compared, as are gear, steering and braking, and each
/// wheel's ray (the same shape hit at the same distance). Read between the timed intervals only.
/// </summary>
internal sealed class SameWorkCheck
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    // Rays count as alike when they hit the same shape this close.
    public const float SameDistance = 1e-3f;

    private readonly BareCar _bare;
    private readonly IReadOnlyDictionary<RigidBodyShape, RigidBodyShape> _shapes;
    private readonly float[]? _oursDistance;
    private readonly int[]? _oursHit;
    private readonly List<ColliderEntry>? _oursCandidates;
    private JVector _start;
    private JVector _oursWheelsV, _oursWheelsW, _bareWheelsV, _bareWheelsW, _bareStepV, _bareStepW;
    private bool _oursHooked;
    private bool _oursAwake;
    private bool _first = true;
    private bool _unmatched;
    private Totals _t;

    public SameWorkCheck(BareCar bare, IReadOnlyDictionary<RigidBodyShape, RigidBodyShape> shapes)
    {
        _bare = bare;
        _shapes = shapes;
        // Our wheels' rays are private to the rig: looked up once; when the rig changed shape the rays go unchecked.
        if (typeof(RaycastCar).GetField("_wheels", Private)?.GetValue(bare.Ours) is WheelRig rig)
        {
            _oursDistance = typeof(WheelRig).GetField("_hitDistance", Private)?.GetValue(rig) as float[];
            _oursHit = typeof(WheelRig).GetField("_hitIndex", Private)?.GetValue(rig) as int[];
            _oursCandidates = (typeof(WheelRig).GetField("_ground", Private)?.GetValue(rig) as RayCandidates)?.Entries;
        }
    }

    public RaycastCar Ours => _bare.Ours;

    private Jitter2.Dynamics.RigidBody? OursBody => _bare.Ours.Body?.Entry?.Body;

    public void Start()
    {
        _start = OursBody?.Velocity ?? JVector.Zero;
        _oursAwake = OursBody?.IsActive ?? false;
        _oursHooked = false;
    }

    /// <summary>
    /// The bare car was put where ours starts. Jitter2 wakes or puts a body to sleep at the start of
    /// its next step, so where ours woke or slept since the last step the bare car still sleeps or
    /// wakes for this one, and pushes and falls differently: such steps (and a new world's first,
    /// whose bodies Jitter2 integrates from the next) are counted, not compared.
    /// </summary>
    public void Followed()
    {
        _unmatched = _first || _bare.Body.IsActive != _oursAwake;
        _first = false;
    }

    public void OursWheeled()
    {
        if (OursBody is not { } b)
            return;
        _oursWheelsV = b.Velocity;
        _oursWheelsW = b.AngularVelocity;
        _oursHooked = true;
    }

    public void BareWheeled()
    {
        _bareWheelsV = _bare.Body.Velocity;
        _bareWheelsW = _bare.Body.AngularVelocity;
    }

    public void BareStepped()
    {
        _bareStepV = _bare.Body.Velocity;
        _bareStepW = _bare.Body.AngularVelocity;
    }

    /// <summary>After both worlds stepped.</summary>
    public void Compare()
    {
        if (!_oursHooked || OursBody is not { } ours)
            return;
        ref var t = ref _t;
        // Ours leaves its wheels alone only while it sleeps with nobody driving, as the bare car does.
        var oursRan = _oursAwake || !_bare.Ours.LastInput.IsIdle;
        if (oursRan != _bare.RanWheels)
        {
            t.RanDiffer++;
            return;
        }

        if (!oursRan)
        {
            t.Asleep++;
            return;
        }

        if (_unmatched)
        {
            t.Unmatched++;
            return;
        }

        t.Steps++;
        Add(ref t.WheelsV, (_oursWheelsV - _bareWheelsV).Length());
        Add(ref t.WheelsW, (_oursWheelsW - _bareWheelsW).Length());
        Add(ref t.StepV, (ours.Velocity - _bareStepV).Length());
        Add(ref t.StepW, (ours.AngularVelocity - _bareStepW).Length());
        t.WheelChange += (_oursWheelsV - _start).Length();
        var car = _bare.Ours;
        if (car.InReverse == _bare.InReverse && car.SteerAngle == _bare.SteerAngle && car.BrakingDecel == _bare.BrakingDecel)
            t.SameState++;
        if (_oursDistance is null || _oursHit is null || _oursCandidates is null)
            return;
        for (var i = 0; i < _oursHit.Length; i++)
        {
            t.Rays++;
            var index = _oursHit[i];
            if (index < 0)
            {
                if (!_bare.Hit[i])
                    t.SameRays++;
                continue;
            }

            if (_bare.Hit[i] && index < _oursCandidates.Count &&
                _shapes.TryGetValue(_oursCandidates[index].Shape, out var shape) && shape == _bare.HitShape[i])
            {
                var gap = MathF.Abs(_oursDistance[i] - _bare.HitDistance[i]);
                t.RayGapMax = MathF.Max(t.RayGapMax, gap);
                if (gap <= SameDistance)
                    t.SameRays++;
            }
        }
    }

    private static void Add(ref (double Sum, float Max) stat, float value)
    {
        stat.Sum += value;
        stat.Max = MathF.Max(stat.Max, value);
    }

    public string Describe()
    {
        var t = _t;
        if (t.Steps == 0)
            return $"no step compared ({t.RanDiffer} where one car ran its wheels and the other not)";
        var n = (double)t.Steps;
        var rays = _oursHit is null || _oursCandidates is null
            ? "our wheels' rays could not be read (the rig changed), so rays went unchecked"
            : $"{100.0 * t.SameRays / Math.Max(1, t.Rays):F2} % of {t.Rays} wheel rays hit the same shape within {SameDistance * 1e3:F0} mm (largest gap {t.RayGapMax * 1e3:F4} mm)";
        return $"{t.Steps} steps compared ({t.Asleep} more with both asleep, {t.RanDiffer} where one car ran its wheels and the other not, {t.Unmatched} not compared: the first, and those where ours woke or slept since the last, which Jitter2 mirrors a step late); after the wheels the car's velocity differs by {t.WheelsV.Sum / n:E1} m/s mean, {t.WheelsV.Max:E1} max " +
               $"(the wheels change it by {t.WheelChange / n:F4} m/s a step), its spin by {t.WheelsW.Sum / n:E1} rad/s mean, {t.WheelsW.Max:E1} max; " +
               $"after the whole step by {t.StepV.Sum / n:E1} m/s mean, {t.StepV.Max:E1} max, spin {t.StepW.Sum / n:E1} rad/s mean, {t.StepW.Max:E1} max; " +
               $"gear, steering angle and braking the same on {100.0 * t.SameState / n:F2} % of steps; {rays}";
    }

    private struct Totals
    {
        public long Steps;
        public long Unmatched;
        public long RanDiffer;
        public long Asleep;
        public (double Sum, float Max) WheelsV;
        public (double Sum, float Max) WheelsW;
        public (double Sum, float Max) StepV;
        public (double Sum, float Max) StepW;
        public double WheelChange;
        public long SameState;
        public long Rays;
        public long SameRays;
        public float RayGapMax;
    }
}
