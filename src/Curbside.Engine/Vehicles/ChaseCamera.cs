using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Follows its car from behind and above, smoothly, and pulls in short of walls and parked cars that
/// would come between it and the car. While reversing it swings round to look the way the car goes (unless
/// the player keeps it fixed), and the look-around turns it about the car. Sits on a child object
/// of the car, next to a <see cref="Rendering.Camera"/>.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>How quickly the camera catches up (1/s); higher is stiffer.</summary>
    public float FollowRate = 4f;

    /// <summary>How quickly it swings round behind the car (1/s).</summary>
    public float TurnRate = 3f;

    /// <summary>Closest it comes to the car when pulled in by a wall, metres.</summary>
    public float MinDistance = 1.2f;

    private const float WallMargin = 0.3f;
    private const float SightHeight = 0.35f;
    private const float LookBackRise = 1.6f;
    // Pulled in behind the body, the sight line clears the roof by this much; the lens rises at most this far over it.
    private const float RoofClearance = 0.4f;
    private const float MaxRise = 2f;
    private const float LongerThan = 4.5f;
    // Room kept round the lens (the corners of its near plane reach 0.16 m), and the wider ring that eases it in.
    private const float LensRadius = 0.35f;
    private const float EaseRadius = 0.8f;
    private const float PullInRate = 10f;
    private const float LetOutRate = 2.5f;

    // Walls near the line from the car to the lens, looked up again every few frames or when the line leaves them.
    private readonly RayCandidates _walls = new(margin: 2f, keepFor: 10);

    private SceneObject? _car;
    private RigidBody? _body;
    private RaycastCar? _raycastCar;
    private CarCameras? _cameras;
    private Vector3 _offset = new(0, 2.6f, 7f);
    private float _carHeight = 1.5f;
    private float _carLength = 4.2f;
    private Vector3 _heading = -Vector3.UnitZ;
    private Vector3 _position;
    private bool _placed;
    private float _lookBackFor;
    // How far the boom is pulled in short of the wanted spot, eased.
    private float _pulled;

    // Slower than this the car counts as standing; the view keeps looking back this long after.
    private const float ReversingSpeed = 0.15f;
    private const float LookBackLinger = 1.2f;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        _body = _car?.GetComponent<RigidBody>();
        _raycastCar = _car?.GetComponent<RaycastCar>();
        // Without a readable spec the default offset serves.
        var spec = CameraMath.SpecOf(_car, Runtime.ContentRoot);
        _offset = spec?.ChaseOffset ?? _offset;
        _carHeight = spec?.Height ?? _carHeight;
        _carLength = spec?.Length ?? _carLength;
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateUpdate()
    {
        // Only the screen looks through a camera: a headless run places none.
        if (_car is null || !Runtime.HasView)
            return;
        _cameras ??= CarCameras.Of(SceneObject);
        var dt = Time.FrameDelta;
        var carPos = _car.Position;
        var wantHeading = CameraMath.FlatForward(_car.Rotation);
        // It looks back while the car backs, and turns to the front again soon after it stops:
        // standing still with the view reversed swaps left and right for the next move.
        if (_raycastCar is { InReverse: true, ForwardSpeed: < -ReversingSpeed })
            _lookBackFor = LookBackLinger;
        else
            _lookBackFor = MathF.Max(0f, _lookBackFor - dt);
        var lookingBack = Runtime.Aids.ChaseLooksBack && _raycastCar is { InReverse: true } && _lookBackFor > 0f;
        if (lookingBack)
            wantHeading = -wantHeading;
        if (!_placed)
            _heading = wantHeading;
        else
            _heading = CameraMath.TurnTowards(_heading, wantHeading, CameraMath.Follow(TurnRate, dt));
        var heading = _heading;
        var lift = 0f;
        if (_cameras is { } cams && (cams.LookYaw != 0f || cams.LookPitch != 0f))
        {
            heading = CameraMath.Yawed(heading, cams.LookYaw);
            lift = cams.LookPitch;
        }

        var offset = OffsetNow();
        // Looking up lowers the lens behind the car; looking down raises it.
        var height = MathF.Max(0.6f, offset.Y - lift / 35f * (offset.Y - 0.8f));
        // Looking back over the car from its front, the lens rises clear of the roof to see the ground behind.
        if (lookingBack)
            height = MathF.Max(height, _carHeight + LookBackRise);
        var wanted = carPos + Vector3.UnitY * height - heading * offset.Z + Vector3.Cross(heading, Vector3.UnitY) * offset.X;
        var wasPlaced = _placed;
        _position = _placed ? Vector3.Lerp(_position, wanted, CameraMath.Follow(FollowRate, dt)) : wanted;
        _placed = true;

        // Keep a wall from coming between the car and the lens.
        var pivot = carPos + Vector3.UnitY * MathF.Min(1.2f, offset.Y);
        var toCamera = _position - pivot;
        var distance = toCamera.Length();
        var position = _position;
        var reach = pivot + toCamera * ((distance + WallMargin) / MathF.Max(distance, 1e-3f));
        var reachLow = new Vector3(reach.X, carPos.Y + SightHeight, reach.Z);
        var roof = carPos + Vector3.UnitY * (_carHeight + RoofClearance + MaxRise + WallMargin);
        // Wide enough for the rays beside the sight line.
        var ring = new Vector3(EaseRadius);
        _walls.Refresh(Runtime.Physics, Vector3.Min(Vector3.Min(pivot, reach), Vector3.Min(reachLow, carPos)) - ring,
            Vector3.Max(Vector3.Max(pivot, reach), roof) + ring,
            new RayFilter(Ignore: _body, StaticOnly: true, AlsoIgnore: _raycastCar?.Towing));
        var keep = distance;
        if (distance > 1e-3f)
        {
            // The lens is not a point: its near plane reaches round it, so the boom is kept clear by a
            // ring of rays about the sight line, a limit it never passes. Everything else that shortens
            // the boom (a wider ring that sees a neighbour coming, the way along the ground)
            // eases it in, so the swing round a parked car does not pop.
            var dir = toCamera / distance;
            var side = Vector3.Cross(dir, Vector3.UnitY);
            side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.Cross(heading, Vector3.UnitY);
            var up = Vector3.Normalize(Vector3.Cross(side, dir));
            // The sight line is cast once: both rings keep to it.
            var hard = ClearBeside(pivot, dir, side, up, distance, LensRadius, ClearAlong(pivot, dir, distance, distance));
            var wantKeep = ClearBeside(pivot, dir, side, up, distance, EaseRadius, hard);
            // A low wall that the sight line clears would still fill the bottom of the picture from its
            // far side: along the ground, the way out to the lens must be clear too.
            var groundFrom = carPos + Vector3.UnitY * SightHeight;
            var flat = new Vector3(toCamera.X, 0f, toCamera.Z);
            var flatLength = flat.Length();
            if (flatLength > 1e-3f && _walls.Raycast(groundFrom, flat, flatLength + WallMargin, out var lowHit))
                wantKeep = MathF.Min(wantKeep, (lowHit.Distance - WallMargin) * distance / flatLength);
            var wantPulled = distance - wantKeep;
            _pulled = wasPlaced
                ? _pulled + (wantPulled - _pulled) * CameraMath.Follow(wantPulled > _pulled ? PullInRate : LetOutRate, dt)
                : wantPulled;
            keep = MathF.Max(MathF.Min(MinDistance, distance), MathF.Min(hard, distance - _pulled));
        }

        // A long body would hide the point a short car looks at: long ones look further down the road.
        var ahead = (lookingBack ? 4f : 2f) + MathF.Max(0f, _carLength - LongerThan) * 1.2f;
        if (keep < distance)
        {
            position = pivot + toCamera / distance * keep;
            // Pulled in close behind a tall body (a truck backed up to a wall), the lens would see
            // nothing but the body: it rises until its sight line to the road ahead clears the roof.
            // The further it is pulled in, the further ahead it looks (no jump when a wall comes or goes).
            ahead += _carLength * (1f - keep / distance);
            var over = LensHeightOverRoof(Vector3.Dot(pivot - position, heading), ahead, BodyReach(lookingBack));
            var up = carPos.Y + over - position.Y;
            // A low ceiling (an underground car park) caps the rise.
            if (up > 0f && _walls.Raycast(position, Vector3.UnitY, up + WallMargin, out var ceiling))
                up = MathF.Max(0f, ceiling.Distance - WallMargin);
            if (up > 0f)
                position.Y += up;
        }

        var target = carPos + Vector3.UnitY * 1f + heading * ahead;
        SceneObject.SetPose(position, CameraMath.LookRotation(target - position, Vector3.UnitY));
    }

    // How far along the boom the lens may sit for one ray parallel to the sight line: the nearest
    // hit less the margin, or what was clear already, whichever is shorter.
    private float ClearAlong(Vector3 from, Vector3 dir, float distance, float clear) =>
        _walls.Raycast(from, dir, distance + WallMargin, out var hit) ? MathF.Min(clear, hit.Distance - WallMargin) : clear;

    // As ClearAlong for the rays beside the sight line on its four sides, this far out.
    private float ClearBeside(Vector3 from, Vector3 dir, Vector3 side, Vector3 up, float distance, float radius, float clear)
    {
        clear = ClearAlong(from + side * radius, dir, distance, clear);
        clear = ClearAlong(from + -side * radius, dir, distance, clear);
        clear = ClearAlong(from + up * radius, dir, distance, clear);
        return ClearAlong(from + -up * radius, dir, distance, clear);
    }

    // The lens height (above the car's base) whose line to a point 1 m up and this far ahead of the
    // car's middle passes over the roof where the body ends behind: h - (h - 1)·k ≥ roof, solved for h.
    private float LensHeightOverRoof(float behind, float ahead, float bodyBehind)
    {
        var roof = _carHeight + RoofClearance;
        if (behind <= bodyBehind)
            return roof;
        var k = (behind - bodyBehind) / (behind + ahead);
        return MathF.Min((roof - k) / (1f - k), roof + MaxRise);
    }

    // How far the body reaches from the car's middle towards the lens (behind it, a trailer in tow too), with a little to spare.
    private float BodyReach(bool lookingBack)
    {
        var reach = _carLength / 2f + 0.3f;
        if (!lookingBack && _raycastCar?.Towing?.SceneObject.GetComponent<TrailerModel>() is { IsActive: true } trailer)
            reach += trailer.Size.Z + trailer.TongueLength;
        return reach;
    }

    // With a trailer in tow the camera backs off and rises by the trailer's length, so the trailer never fills the view.
    private Vector3 OffsetNow()
    {
        if (_raycastCar?.Towing?.SceneObject.GetComponent<TrailerModel>() is not { } trailer || !trailer.IsActive)
            return _offset;
        var extra = trailer.Size.Z + trailer.TongueLength;
        return _offset + new Vector3(0, extra * 0.45f, extra * 0.9f);
    }
}
