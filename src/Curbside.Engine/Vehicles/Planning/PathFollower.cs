using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// Drives a planned path through the car's own pedals and wheel, as a careful driver would: at
/// every change of direction it stops, turns the wheel to where the next piece starts, then
/// moves off; on the way it holds the rear axle on the path (the point that follows a path
/// without side slip, forwards or in reverse) and slows for tight turns and for the stop.
/// Reversing a trailer, it steers the trailer instead, as a driver does: where the trailer
/// strays from its own path it wants the hitch at an angle that brings it back, and turns the
/// car's wheel to hold the hitch at that angle.
/// </summary>
public sealed class PathFollower
{
    // Gentle decelerations for planning a stop; the car brakes harder than this when the pedals lift.
    private const float StopDecel = 0.6f;
    private const float CrawlDecel = 2.5f;
    private const float StandStill = 0.05f;
    private const float AlignSeconds = 1.5f;
    private const float ShuffleLength = 1.6f;
    private const float ReplanDistance = 0.12f;
    private const float ReplanAngle = 3f * MathF.PI / 180f;
    private const float ReplanHitch = 10f * MathF.PI / 180f;

    // Reversing a trailer: how quickly the hitch is brought to the angle wanted (1/m), and how far the trailer looks ahead on its path.
    private const float HitchGain = 1.6f;
    private const float TrailerReach = 2.6f;
    private const float TrailerReverseSpeed = 0.8f;
    private const float TowingSpeed = 2.5f;

    private PlannedPath? _path;
    private VehicleShape _shape;
    private SceneObject? _trailer;
    private int _segment;
    private int _index;
    private float _alignTimer;

    public enum Phase
    {
        Idle,
        Align,
        Drive,
        Stop,
        Done,

        /// <summary>Stopped too far from where the plan turned round: it needs planning again.</summary>
        OffPath,
    }

    public Phase Current { get; private set; } = Phase.Idle;

    /// <summary>The segment being driven (0-based).</summary>
    public int Segment => _segment;

    /// <summary>Distance left on the segment being driven, metres.</summary>
    public float Remaining { get; private set; }

    /// <summary>How far from the path the rear axle was at the last step, metres.</summary>
    public float LateralError { get; private set; }

    /// <summary>Reversing a trailer: how far from its path the trailer's axle was at the last step, metres.</summary>
    public float TrailerError { get; private set; }

    /// <summary>The hitch angle (the car's heading less the trailer's) at the last step, radians; 0 when nothing is towed.</summary>
    public float Hitch { get; private set; }

    /// <summary>Starts on <paramref name="path"/>; towing, <paramref name="trailer"/> is the trailer that the shape's trailer describes.</summary>
    public void Start(PlannedPath path, VehicleShape shape, SceneObject? trailer = null)
    {
        _path = path;
        _shape = shape;
        _trailer = shape.Trailer is null ? null : trailer;
        _segment = 0;
        _index = path.Segments.Count > 0 ? path.Segments[0].First : 0;
        _alignTimer = 0f;
        Current = path.Segments.Count > 0 ? Phase.Align : Phase.Done;
        Remaining = path.Segments.Count > 0 ? path.Segments[0].Length : 0f;
    }

    /// <summary>Carries on with the next segment after all (when planning again was not possible).</summary>
    public void Resume()
    {
        if (_path is null || Current != Phase.OffPath)
            return;
        _segment++;
        _index = _path.Segments[_segment].First;
        _alignTimer = 0f;
        Current = Phase.Align;
        Remaining = _path.Segments[_segment].Length;
    }

    /// <summary>Ends the path where the car stands (it is already where the rest would take it).</summary>
    public void Finish()
    {
        if (_path is not null)
            Current = Phase.Done;
    }

    public void Reset()
    {
        _path = null;
        Current = Phase.Idle;
    }

    /// <summary>The input for this physics step.</summary>
    public DrivingInput Step(RaycastCar car, float dt)
    {
        if (_path is null || Current is Phase.Idle or Phase.Done or Phase.OffPath)
            return DrivingInput.None;
        var seg = _path.Segments[_segment];
        var dir = seg.Direction;
        var axle = _shape.AxleFromCentre(Pose2.Of(car.SceneObject));
        var speed = car.ForwardSpeed * dir;
        Hitch = _trailer is null ? 0f : Pose2.WrapAngle(axle.Heading - Pose2.HeadingOf(_trailer.Rotation));

        switch (Current)
        {
            case Phase.Align:
            {
                // Standing: turn the wheel to the first piece's curvature before moving off.
                // A sliver of a first piece is not worth turning the wheel for: look a little way in.
                // The last sample already carries the next piece's curvature, so stop short of it.
                var first = _path.Samples[Math.Max(seg.First, Math.Min(seg.First + 3, seg.First + seg.Count - 2))];
                var steer = SteerFor(car, first.Curvature);
                _alignTimer += dt;
                if (MathF.Abs(car.ForwardSpeed) > 0.2f)
                    return new DrivingInput(0f, 0f, steer, false);
                var wanted = steer * car.MaxSteerAngle;
                if (MathF.Abs(car.SteerAngle - wanted) < 0.06f * MathF.Max(0.1f, car.MaxSteerAngle) || _alignTimer > AlignSeconds)
                {
                    Current = Phase.Drive;
                    return Drive(car, seg, axle, speed, dt);
                }

                return new DrivingInput(0f, 0f, steer, false);
            }

            case Phase.Drive:
                return Drive(car, seg, axle, speed, dt);

            case Phase.Stop:
            {
                var hold = HoldSteer(car);
                if (MathF.Abs(car.ForwardSpeed) > StandStill)
                    return new DrivingInput(0f, 0f, hold, false);
                if (_segment + 1 >= _path.Segments.Count)
                {
                    Current = Phase.Done;
                    return DrivingInput.None;
                }

                // Stopped off the planned turning point: the rest of the plan no longer fits, so ask for a new one.
                var endSample = _path.Samples[seg.First + seg.Count - 1];
                var end = endSample.Axle;
                if ((end.Position - axle.Position).Length() > ReplanDistance || MathF.Abs(Pose2.WrapAngle(end.Heading - axle.Heading)) > ReplanAngle
                    || (_trailer is not null && MathF.Abs(Pose2.WrapAngle(endSample.Hitch - Hitch)) > ReplanHitch))
                {
                    Current = Phase.OffPath;
                    return DrivingInput.None;
                }

                _segment++;
                _index = _path.Segments[_segment].First;
                _alignTimer = 0f;
                Current = Phase.Align;
                Remaining = _path.Segments[_segment].Length;
                return new DrivingInput(0f, 0f, hold, false);
            }
        }

        return DrivingInput.None;
    }

    private float HoldSteer(RaycastCar car) => car.MaxSteerAngle > 1e-3f ? Math.Clamp(car.SteerAngle / car.MaxSteerAngle, -1f, 1f) : 0f;

    private DrivingInput Drive(RaycastCar car, PathSegment seg, in Pose2 axle, float speed, float dt)
    {
        var samples = _path!.Samples;
        var last = seg.First + seg.Count - 1;
        // Where the axle is along the path: the nearest sample ahead of the last one, searched a little way on.
        var best = _index;
        var bestD = float.MaxValue;
        for (var i = _index; i <= last && i <= _index + 40; i++)
        {
            var d = (samples[i].Axle.Position - axle.Position).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        _index = best;
        var reference = samples[best].Axle;
        var motion = seg.Direction > 0 ? reference.Heading : reference.Heading + MathF.PI;
        var tangent = new Vector2(MathF.Cos(motion), MathF.Sin(motion));
        var offset = axle.Position - reference.Position;
        var along = Vector2.Dot(offset, tangent);
        var lateral = tangent.X * offset.Y - tangent.Y * offset.X;
        LateralError = MathF.Abs(lateral);
        var remaining = (last - best) * PlannedPath.Spacing - along;
        Remaining = MathF.Max(0f, remaining);

        if (remaining <= 0.03f || (best == last && along >= -0.02f))
        {
            Current = Phase.Stop;
            return new DrivingInput(0f, 0f, HoldSteer(car), false);
        }

        // Steering: the curvature a little ahead (the wheel takes time to turn), corrected for
        // the axle's distance from the path and its heading error, in the frame of travel.
        var v = MathF.Abs(speed);
        var lead = 0.25f + 0.35f * v;
        // A sample's curvature is that of the move leaving it, and the segment's last sample leaves
        // into the next segment: looking that far would turn the wheel for the next move too soon.
        var aheadIndex = Math.Max(seg.First, Math.Min(last - 1, best + (int)(lead / PlannedPath.Spacing)));
        var d1 = seg.Direction;
        var kRef = samples[aheadIndex].Curvature * d1;
        var headingError = Pose2.WrapAngle(axle.Heading - reference.Heading);
        // Held tighter on the last run into the bay: a long nose magnifies any heading error left
        // where the path straightens between the neighbours.
        var intoBay = _segment == _path.Segments.Count - 1 && remaining < 2f * _shape.Length;
        var (ea, eb) = intoBay ? (0.85f, 0.45f) : (1.2f, 0.5f);
        var ell = Math.Clamp(ea + eb * v, ea, 3f) * MathF.Max(1f, _shape.Wheelbase / 3f);
        var kMotion = kRef - lateral / (ell * ell) - 2f * headingError / ell;
        // A short shuffle is driven with the wheel where the plan has it: correcting on the way would
        // only undo the little turn it is there to make.
        var steer = seg.Length < ShuffleLength ? SteerFor(car, samples[aheadIndex].Curvature) : SteerFor(car, kMotion * d1);
        var backingTrailer = _shape.Trailer is { } trailer && _trailer is not null && d1 < 0 && seg.Length >= ShuffleLength;
        if (backingTrailer)
            steer = SteerFor(car, TrailerCurvature(_shape.Trailer!.Value, seg, best, axle));
        // With the wheel at its stop there is nothing left to correct with: go slower, where the lock is widest.
        var saturated = MathF.Abs(steer) > 0.95f;

        // Speed: slow for tight or changing curvature ahead and for the stop at the end.
        var top = d1 > 0 ? MathF.Min(3.5f, 0.3f * car.Spec.TopSpeed) : MathF.Min(2f, 0.45f * car.Spec.ReverseTopSpeed);
        if (_trailer is not null)
            top = MathF.Min(top, d1 > 0 ? TowingSpeed : TrailerReverseSpeed);
        var tight = 0f;
        var scan = Math.Min(last - 1, best + (int)((1.5f + v) / PlannedPath.Spacing));
        var here = samples[best].Curvature;
        for (var i = best; i <= scan; i += 2)
            tight = MathF.Max(tight, MathF.Max(MathF.Abs(samples[i].Curvature), 0.5f * MathF.Abs(samples[i].Curvature - here)));
        var target = tight * _shape.TurnRadius > 0.5f ? MathF.Min(top, 1.0f) : top;
        // A short shuffle is a crawl: there is no room to speed up and settle again.
        if (seg.Length < 3f)
            target = MathF.Min(target, 0.6f);
        if (saturated)
            target = MathF.Min(target, 0.6f);
        target = MathF.Min(target, MathF.Sqrt(2f * StopDecel * MathF.Max(0f, remaining - 0.04f)));
        if (remaining > 0.12f)
            target = MathF.Max(target, 0.3f);

        float go = 0f, hold = 0f;
        var inGear = car.InReverse == (d1 < 0);
        if (!inGear)
        {
            // At a standstill the pedal of the wanted way selects the gear, then drives.
            go = 0.5f;
        }
        else if (speed < -0.1f)
        {
            go = 1f;
        }
        else if (remaining <= speed * speed / (2f * CrawlDecel) + 0.02f)
        {
            go = 0f;
        }
        else
        {
            var error = target - speed;
            if (error > -0.1f)
                go = Math.Clamp(0.3f + 0.8f * error, 0f, 1f);
            else if (speed > 0.8f && error < -0.4f)
                hold = Math.Clamp(0.3f * -error, 0f, 0.6f);
        }

        return d1 > 0
            ? new DrivingInput(Gas: go, Brake: hold, Steer: steer, Handbrake: false)
            : new DrivingInput(Gas: hold, Brake: go, Steer: steer, Handbrake: false);
    }

    // Reversing a trailer: the trailer is steered by the hitch angle, and the hitch by the car's wheel.
    private float TrailerCurvature(TrailerShape t, PathSegment seg, int best, in Pose2 axle)
    {
        var samples = _path!.Samples;
        var last = seg.First + seg.Count - 1;
        var trailer = t.AxlePose(axle, Hitch);
        // The trailer's own path runs beside the car's: find where the trailer is along it.
        var at = best;
        var near = float.MaxValue;
        for (var i = Math.Max(seg.First, best - 40); i <= Math.Min(last, best + 40); i++)
        {
            var d = (t.AxlePose(samples[i].Axle, samples[i].Hitch).Position - trailer.Position).LengthSquared();
            if (d < near)
            {
                near = d;
                at = i;
            }
        }

        var reference = t.AxlePose(samples[at].Axle, samples[at].Hitch);

        // In the frame of travel (backwards along the trailer's heading), as for the car's own axle.
        var motion = reference.Heading + MathF.PI;
        var tangent = new Vector2(MathF.Cos(motion), MathF.Sin(motion));
        var offset = trailer.Position - reference.Position;
        var lateral = tangent.X * offset.Y - tangent.Y * offset.X;
        TrailerError = MathF.Abs(lateral);
        LateralError = TrailerError;
        var headingError = Pose2.WrapAngle(trailer.Heading - reference.Heading);
        var ell = TrailerReach;
        var correction = -(-lateral / (ell * ell) - 2f * headingError / ell);

        // The plan's own hitch angle a little further on (the hitch takes a while to swing there),
        // turned by the angle that curves the trailer back onto its path.
        var ahead = Math.Clamp(at + (int)(0.6f / PlannedPath.Spacing), seg.First, last);
        var limit = t.MaxHitch + 10f * MathF.PI / 180f;
        var wanted = Math.Clamp(samples[ahead].Hitch + MathF.Atan((t.AxleBehind + t.HitchBehind) * correction), -limit, limit);

        // Reversing, the hitch folds on its own; this wheel curvature turns it to the wanted angle instead.
        var h = Hitch;
        return (MathF.Sin(h) / t.AxleBehind - HitchGain * (wanted - h)) / (1f + t.HitchBehind * MathF.Cos(h) / t.AxleBehind);
    }

    // The wheel position (−1 … 1, right positive) that gives a wheel curvature (positive left).
    private float SteerFor(RaycastCar car, float curvature)
    {
        var angle = MathF.Atan(-_shape.Wheelbase * curvature);
        return Math.Clamp(angle / MathF.Max(0.05f, car.MaxSteerAngle), -1f, 1f);
    }
}
