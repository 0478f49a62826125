using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Menu;

/// <summary>
/// Frames the car on show at any window shape: far enough back that the turning car and its
/// turntable fit between the title and the price panel (or beside the main menu's side column),
/// and placed so the car sits in the middle of that free space. Moves there smoothly.
/// </summary>
public sealed class ShowroomCamera : Component
{
    public SceneObject? MainMenuPanel;

    /// <summary>Parent of the showroom cars; the active one is framed.</summary>
    public SceneObject? Vehicles;

    /// <summary>Width of the main menu's side column, in UI reference units.</summary>
    public float SideColumn = 480f;

    /// <summary>
    /// Free space on the showroom screens: UI units below the top and above the bottom edge. The
    /// bottom keeps the table above the car's stats card in the bottom left corner (36 + 212 high).
    /// </summary>
    public float ShowroomTop = 215f;
    public float ShowroomBottom = 256f;

    /// <summary>
    /// The least height above the stats card the car is framed in; with less (a large interface
    /// on a low window) it stands right of the card, above the price panel and left of the arrow.
    /// </summary>
    public float MinAboveCard = 160f;

    public float CardRight = 340f;
    public float BesideCardBottom = 140f;
    public float ArrowRoom = 140f;
    public float BesideCardWidthShare = 0.9f;

    /// <summary>Free space beside the main menu's side column.</summary>
    public float MenuTop = 60f;
    public float MenuBottom = 60f;

    /// <summary>Share of the free width and height the car (turning on its table) may fill.</summary>
    public float WidthShare = 0.62f;
    public float HeightShare = 0.92f;

    /// <summary>
    /// The share of the free width on an upright screen, where the width is all there is to
    /// frame by: the car takes more of it rather than backing the camera off into the haze.
    /// </summary>
    public float UprightWidthShare = 0.9f;

    /// <summary>Across the turntable, metres: a small car is framed with its whole table.</summary>
    public float TableDiameter = 6.9f;

    /// <summary>Fraction of the remaining distance covered per second.</summary>
    public float Sharpness = 6f;

    private Camera? _camera;
    private Quaternion _rotation;
    private bool _placed;
    private int _framedIndex = -1;
    private CarSpec? _spec;
    private readonly List<Vector3> _outline = new(240);
    private (int, float, float, bool) _cacheKey = (-2, 0, 0, false);
    private Vector3 _cached;

    /// <summary>Where the camera is heading this frame (world position).</summary>
    public Vector3 Target { get; private set; }

    protected override void OnFirstFrame()
    {
        _camera = SceneObject.GetComponent<Camera>();
        _rotation = SceneObject.Rotation;
    }

    protected override void OnLateUpdate()
    {
        // Only the screen looks through a camera: a headless run places none.
        if (!Runtime.HasView)
            return;
        Target = Framing(Runtime.Ui.CanvasSize.X, Runtime.Ui.CanvasSize.Y, MainMenuPanel is { ActiveInHierarchy: true });
        // The first frame jumps straight there, so the menu never opens with a camera in motion.
        var t = _placed ? CameraMath.Follow(Sharpness, Time.RealDelta) : 1f;
        _placed = true;
        SceneObject.Position = Vector3.Lerp(SceneObject.Position, Target, t);
    }

    /// <summary>The camera position that frames the active car on a canvas of this size (UI reference units).</summary>
    public Vector3 Framing(float canvasWidth, float canvasHeight, bool besideMenu)
    {
        var spec = ActiveSpec();
        var key = (_framedIndex, canvasWidth, canvasHeight, besideMenu);
        if (_cacheKey == key)
            return _cached;
        var length = spec?.Length ?? 4.4f;
        var width = spec?.Width ?? 1.8f;
        var height = spec?.Height ?? 1.5f;
        var floor = Vehicles?.Position ?? Vector3.Zero;
        BuildOutline(length, width, height, floor);

        var w = MathF.Max(1f, canvasWidth);
        var h = MathF.Max(1f, canvasHeight);
        var (left, end, top, bottom, share) = besideMenu
            ? (MathF.Min(SideColumn, w * 0.6f), w, MenuTop, MenuBottom, w < h ? UprightWidthShare : WidthShare)
            : h - ShowroomTop - ShowroomBottom >= MinAboveCard
                ? (0f, w, ShowroomTop, ShowroomBottom, w < h ? UprightWidthShare : WidthShare)
                // A large interface leaves no room above the stats card: the car goes beside it.
                : (CardRight, w - ArrowRoom, ShowroomTop, BesideCardBottom, BesideCardWidthShare);
        var bandW = MathF.Max(40f, end - left) * share;
        var bandH = MathF.Max(40f, h - top - bottom) * HeightShare;
        var aim = new Vector2((left + end) / 2f, (top + h - bottom) / 2f);
        var centre = floor + new Vector3(0, height * 0.45f, 0);

        var tanV = MathF.Tan((_camera?.FieldOfView ?? 38f) * MathF.PI / 360f);
        var tanH = tanV * w / h;
        var forward = Vector3.Transform(-Vector3.UnitZ, _rotation);
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        var right = Vector3.Transform(Vector3.UnitX, _rotation);

        // The turning car and its table shrink on screen as the camera backs off: find the nearest
        // distance at which they fit, with the camera slid so they sit in the middle of the free space.
        Vector3 Place(float d)
        {
            var p = centre - forward * d;
            var (min, max) = Bounds(p, forward, up, right, tanH, tanV, w, h);
            var mid = (min + max) / 2f;
            p += right * ((mid.X - aim.X) / (w / 2f) * d * tanH) + up * ((aim.Y - mid.Y) / (h / 2f) * d * tanV);
            return p;
        }

        bool Fits(Vector3 p)
        {
            var (min, max) = Bounds(p, forward, up, right, tanH, tanV, w, h);
            return max.X - min.X <= bandW && max.Y - min.Y <= bandH;
        }

        float lo = 2f, hi = 80f;
        for (var i = 0; i < 28; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(Place(mid)))
                hi = mid;
            else
                lo = mid;
        }

        _cacheKey = key;
        _cached = Place(hi);
        return _cached;
    }

    // The corners of the car's box at every 15° of the turntable, and the table's rim.
    private void BuildOutline(float length, float width, float height, Vector3 floor)
    {
        _outline.Clear();
        for (var turn = 0; turn < 360; turn += 15)
        {
            var yaw = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 180f, 0, 0);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -width / 2 : width / 2, (c & 2) == 0 ? 0 : height, (c & 4) == 0 ? -length / 2 : length / 2);
                _outline.Add(floor + Vector3.Transform(corner, yaw));
            }

            var rim = Vector3.Transform(new Vector3(0, 0, TableDiameter / 2), yaw);
            _outline.Add(floor + rim with { Y = 0 });
        }
    }

    private (Vector2 Min, Vector2 Max) Bounds(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float tanH, float tanV, float w, float h)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _outline)
        {
            var d = p - eye;
            var z = MathF.Max(0.05f, Vector3.Dot(d, forward));
            var sx = (Vector3.Dot(d, right) / (z * tanH) + 1f) / 2f * w;
            var sy = (1f - Vector3.Dot(d, up) / (z * tanV)) / 2f * h;
            min = Vector2.Min(min, new Vector2(sx, sy));
            max = Vector2.Max(max, new Vector2(sx, sy));
        }

        return (min, max);
    }

    private CarSpec? ActiveSpec()
    {
        var index = -1;
        if (Vehicles is not null)
        {
            for (var i = 0; i < Vehicles.ChildCount; i++)
            {
                if (Vehicles.GetChild(i).ActiveSelf)
                {
                    index = i;
                    break;
                }
            }
        }

        if (index == _framedIndex)
            return _spec;
        _framedIndex = index;
        _spec = null;
        if (index >= 0 && Vehicles!.GetChild(index).GetComponent<CarModel>() is { } model)
        {
            try
            {
                _spec = CarSpecs.Load(Runtime.ContentRoot, model.Spec);
            }
            catch (SceneLoadException)
            {
                // The nameplate reports a broken car file; the camera frames a car of common size.
            }
        }

        return _spec;
    }
}
