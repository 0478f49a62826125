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

    /// <summary>The highest the view rises, metres above the car: a bay further off is left to the edge arrow.</summary>
    public float MaxHeight = 50f;

    /// <summary>Share of the screen's height at the bottom the car keeps out of (the pedals sit in its corners).</summary>
    public float CarBottomBand = 0.30f;

    // Room kept round the car itself, and the half size of a stop framed with it, metres.
    private const float CarRoom = 0.5f;
    private const float StopRoom = 3f;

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

    /// <summary>The chevron on the roof, pointing to the car's front, seen only from this view.</summary>
    public SceneObject? FrontMarker { get; private set; }

    // Added once the car is built: from straight above a standing car's nose and tail look alike.
    protected override void OnFirstFrame()
    {
        if (_car is null || _car.FindChild("FrontMarker") is not null)
            return;
        var marker = new SceneObject("FrontMarker");
        _car.AddChild(marker);
        // Above the highest part of the body (a truck's box stands a little over its height), or the box hides it.
        marker.LocalPosition = new Vector3(0f, Math.Max(0.8f, _spec.Height * 1.05f) + 0.03f, -Math.Max(1f, _spec.Length) * 0.12f);
        const float arm = 0.75f;
        const float degrees = 38f;
        var lean = degrees * MathF.PI / 180f;
        for (var side = -1; side <= 1; side += 2)
        {
            // Each arm runs back and out from the tip, so the chevron points at the nose (-Z).
            var centre = new Vector3(side * MathF.Sin(lean) * arm / 2f, 0f, -arm * 0.4f + MathF.Cos(lean) * arm / 2f);
            marker.AddComponent(new ShapeRenderer
            {
                Shape = Shape.Box, Size = new Vector3(0.2f, 0.03f, arm), Offset = centre,
                RotationOffset = new Vector3(0f, side * degrees, 0f), Color = new Engine.Ui.Color(70, 215, 255),
                Emissive = true, CastShadow = false, TopViewOnly = true,
            });
        }

        FrontMarker = marker;
    }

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
        // The car's own box (u along the screen's up, r to its right), then everything to frame.
        float cMinU = float.MaxValue, cMaxU = float.MinValue, cMinR = float.MaxValue, cMaxR = float.MinValue;
        var rot = _car!.Rotation;
        for (var i = 0; i < 4; i++)
        {
            var corner = carPos + Vector3.Transform(new Vector3((i & 1) == 0 ? -_spec.Width / 2f : _spec.Width / 2f, 0f,
                (i & 2) == 0 ? -_spec.Length / 2f : _spec.Length / 2f), rot);
            Include(corner - carPos, up, right, ref cMinU, ref cMaxU, ref cMinR, ref cMaxR);
        }

        cMinU -= CarRoom;
        cMaxU += CarRoom;
        cMinR -= CarRoom;
        cMaxR += CarRoom;
        float minU = float.MaxValue, maxU = float.MinValue, minR = float.MaxValue, maxR = float.MinValue;
        var goal = _raycastCar?.Goal;
        if (goal is { } g)
        {
            for (var i = 0; i < 4; i++)
                Include(g.Corner(i) - carPos, up, right, ref minU, ref maxU, ref minR, ref maxR);
        }

        if (_cameras?.FrameAlso is { } also && float.IsFinite(also.X) && float.IsFinite(also.Z))
        {
            for (var i = 0; i < 4; i++)
                Include(also + new Vector3((i & 1) == 0 ? -StopRoom : StopRoom, 0f, (i & 2) == 0 ? -StopRoom : StopRoom) - carPos,
                    up, right, ref minU, ref maxU, ref minR, ref maxR);
        }

        var framing = minU <= maxU;
        if (framing)
        {
            minU -= Margin;
            maxU += Margin;
            minR -= Margin;
            maxR += Margin;
        }

        minU = MathF.Min(minU, cMinU);
        maxU = MathF.Max(maxU, cMaxU);
        minR = MathF.Min(minR, cMinR);
        maxR = MathF.Max(maxR, cMaxR);

        // Screen halves in tan units: the HUD takes the top band, the pedals the bottom corners,
        // so the car keeps above CarBottomBand while the bay may reach down to BottomBand.
        var tan = MathF.Tan((_camera?.FieldOfView ?? 50f) * (MathF.PI / 360f));
        var top = Math.Clamp(1f - 2f * TopBand, 0.1f, 1f);
        var low = Math.Clamp(1f - 2f * BottomBand, -top + 0.1f, 1f);
        var carLow = Math.Clamp(1f - 2f * CarBottomBand, -top + 0.1f, low);
        var need = MathF.Max((maxU - cMinU) / (tan * (top + carLow)), (maxU - minU) / (tan * (top + low)));
        need = MathF.Max(need, (maxR - minR) / (2f * tan * Aspect));
        var height = Math.Clamp(need, _minHeight, MathF.Max(_minHeight, MaxHeight));

        var v = tan * height;
        var h = v * Aspect;
        // The middle of the range of centres that keeps everything in; when too far to fit,
        // the car stays in and the rest is left to the edge arrow.
        var lo = maxU - v * top;
        var hi = MathF.Min(cMinU + v * carLow, minU + v * low);
        // As near the middle of what is framed as the bands allow (over a lone car: on the car),
        // looking a little further up when a bay is in it, as the top band is the deeper one.
        var u = (minU + maxU) / 2f + (framing ? (TopBand - BottomBand) * v : 0f);
        var r = (minR + maxR) / 2f;
        u = lo <= hi ? Math.Clamp(u, lo, hi) : Within(u, cMaxU - v * top, cMinU + v * carLow);
        r = Within(r, cMaxR - h, cMinR + h);
        var centre = carPos + up * u + right * r;
        return (new Vector3(centre.X, carPos.Y, centre.Z), height);
    }

    private static float Within(float x, float lo, float hi) => lo <= hi ? Math.Clamp(x, lo, hi) : (lo + hi) / 2f;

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
