using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The parking view: straight down, framing the car and its goal bay together. North stays up
/// unless the player lets it turn with the car. The zoom holds steady while driving (it widens
/// at once when something would leave the frame and closes in only slowly), and the view comes
/// to rest when the car stops. The look-around turns the picture about the car.
/// </summary>
public sealed class TopDownCamera : Component
{
    public float FollowRate = 5f;

    /// <summary>Space kept round the car and the bay, metres (the HUD covers some of the screen's edges).</summary>
    public float Margin = 4f;

    /// <summary>Screen shape the frame is fitted to (width over height).</summary>
    public float Aspect = 16f / 9f;

    /// <summary>The highest the view rises, metres above the car.</summary>
    public float MaxHeight = 160f;

    /// <summary>Shares of the screen's height at the top and bottom that the HUD covers (counter, clock, hints): the car and bay are framed between them.</summary>
    public float TopBand = 0.15f;
    public float BottomBand = 0.04f;

    // The zoom closes in only when it could drop by this share, and then slowly.
    private const float ShrinkSlack = 0.85f;
    private const float GrowRate = 6f;
    private const float ShrinkRate = 0.8f;
    private const float RestDistance = 0.002f;

    private SceneObject? _car;
    private RaycastCar? _raycastCar;
    private CarCameras? _cameras;
    private Camera? _camera;
    private CarSpec _spec = new();
    private float _minHeight = 16f;
    private float _height;
    private Vector3 _centre;
    private Vector3 _up = -Vector3.UnitZ;
    private bool _placed;

    /// <summary>Height of the view above the ground under the car.</summary>
    public float Height => _height;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        _raycastCar = _car?.GetComponent<RaycastCar>();
        _camera = SceneObject.GetComponent<Camera>();
        // Without a readable spec the default height serves.
        _spec = CameraMath.SpecOf(_car, Runtime.ContentRoot) ?? _spec;
        _minHeight = _spec.TopViewHeight;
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
        var heading = CameraMath.FlatForward(_car.Rotation);
        var wantUp = Runtime.Aids.TopViewFollowsHeading ? heading : -Vector3.UnitZ;
        if (_cameras is { LookYaw: not 0f } cams)
            wantUp = CameraMath.Yawed(wantUp, cams.LookYaw);
        _up = _placed ? CameraMath.TurnTowards(_up, wantUp, CameraMath.Follow(FollowRate * 1.5f, dt)) : wantUp;

        var (centre, height) = Frame(carPos, _up);
        if (!_placed)
        {
            _centre = centre;
            _height = height;
        }
        else
        {
            _centre = Vector3.Lerp(_centre, centre, CameraMath.Follow(FollowRate, dt));
            if (Vector3.DistanceSquared(_centre, centre) < RestDistance * RestDistance)
                _centre = centre;
            if (height > _height)
                _height += (height - _height) * CameraMath.Follow(GrowRate, dt);
            else if (height < _height * ShrinkSlack || _shrinking)
            {
                // Once it starts closing in it goes all the way, slowly, then holds.
                _shrinking = height < _height - 0.01f;
                _height += (height - _height) * CameraMath.Follow(ShrinkRate, dt);
            }
        }

        _placed = true;
        var position = new Vector3(_centre.X, carPos.Y + _height, _centre.Z);
        SceneObject.SetPose(position, CameraMath.LookRotation(-Vector3.UnitY, _up));
    }

    private bool _shrinking;

    /// <summary>The middle of the ground to frame and the height that fits it, for the car where it is now.</summary>
    public (Vector3 Centre, float Height) Frame(Vector3 carPos, Vector3 up)
    {
        var right = Vector3.Cross(up, Vector3.UnitY);
        var minU = float.MaxValue;
        var maxU = float.MinValue;
        var minR = float.MaxValue;
        var maxR = float.MinValue;
        var rot = _car!.Rotation;
        for (var i = 0; i < 4; i++)
        {
            var corner = carPos + Vector3.Transform(new Vector3((i & 1) == 0 ? -_spec.Width / 2f : _spec.Width / 2f, 0f,
                (i & 2) == 0 ? -_spec.Length / 2f : _spec.Length / 2f), rot);
            Include(corner - carPos, up, right, ref minU, ref maxU, ref minR, ref maxR);
        }

        var goal = _raycastCar?.Goal;
        if (goal is { } g)
        {
            for (var i = 0; i < 4; i++)
                Include(g.Corner(i) - carPos, up, right, ref minU, ref maxU, ref minR, ref maxR);
        }

        var centre = carPos + up * ((minU + maxU) / 2f) + right * ((minR + maxR) / 2f);
        if (goal is null)
            return (carPos, _minHeight);
        var halfV = (maxU - minU) / 2f + Margin;
        var halfH = (maxR - minR) / 2f + Margin;
        var tan = MathF.Tan((_camera?.FieldOfView ?? 50f) * (MathF.PI / 360f));
        var band = Math.Clamp(1f - TopBand - BottomBand, 0.3f, 1f);
        var need = MathF.Max(halfV / (tan * band), halfH / (tan * Aspect));
        var height = Math.Clamp(need, _minHeight, MaxHeight);
        // The free band's middle lies below the screen's when the top band is the deeper one:
        // look that much further up so the car and bay sit in it.
        var lift = (TopBand - BottomBand) * height * tan;
        centre += up * lift;
        return (new Vector3(centre.X, carPos.Y, centre.Z), height);
    }

    private static void Include(Vector3 d, Vector3 up, Vector3 right, ref float minU, ref float maxU, ref float minR, ref float maxR)
    {
        var u = Vector3.Dot(d, up);
        var r = Vector3.Dot(d, right);
        minU = MathF.Min(minU, u);
        maxU = MathF.Max(maxU, u);
        minR = MathF.Min(minR, r);
        maxR = MathF.Max(maxR, r);
    }
}
