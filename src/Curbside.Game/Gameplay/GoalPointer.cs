using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// An arrow at the edge of the screen towards where the car has to go next, with the distance,
/// while that place is out of the picture: the goal bay once it is open, before that the stop a
/// stage asks for first (the pump, the wash, the box to wait in, the trailer). A newcomer who
/// starts with the bay behind a row of cars or under a canopy still knows which way to drive.
/// </summary>
public sealed class GoalPointer : Component
{
    // The target counts as in the picture this far in from the screen's edge (reference units).
    private const float SeenInside = 40f;

    // Where the arrow's box may sit: clear of the screen's edge, the hint at the top and the pedals below.
    private const float SideRoom = 100f;
    private const float TopRoom = 120f;

    // A stage's notices stand under the hint in the top middle: there the arrow keeps lower still.
    private const float NoticeHalfWidth = 440f;
    private const float NoticeRoom = 250f;
    private const float BottomRoom = 240f;
    private const float FrameGap = 12f;

    public SceneObject? Box;
    public Image? Arrow;
    public TextLabel? Label;

    // Texts built once per name and whole metre, so a frame never formats a string.
    private static readonly Dictionary<string, string[]> Texts = [];
    private const int MaxMetres = 300;

    private readonly List<Component> _scratch = [];
    private SceneObject? _stage;
    private ParkingBayGate? _gate;
    private readonly List<(SceneObject Place, string Name)> _stops = [];
    private int _sinceSearch;

    /// <summary>What the car is sent to now ("Bay", "Pump", …), in the picture or not; null when nothing.</summary>
    public string? Aiming { get; private set; }

    protected override void OnUpdate()
    {
        var position = Vector2.Zero;
        var degrees = 0f;
        var text = "";
        Steer();
        var show = Runtime.HasView && !Demonstration.Running && Aim(out position, out degrees, out text);
        if (show)
        {
            if (Box is not null)
                Place(Box, position);
            if (Arrow is not null)
                Arrow.Rotation = degrees;
            if (Label is not null && !ReferenceEquals(Label.Text, text))
                Label.Text = text;
        }

        if (Box is not null && Box.ActiveSelf != show)
            Box.SetActive(show);
    }

    // The car's top view frames the next place with the car, the bay or the stop before it.
    private void Steer()
    {
        _next = null;
        if (GamePlayScript.Instance is not { } game || FindCar(game) is not { } car || car.GetComponentInChildren<CarCameras>() is not { } cameras)
            return;
        Refresh(game);
        _next = NextPlace.Choose(_gate, _stops, car.Position);
        cameras.FrameAlso = _next?.Place.Position;
    }

    private (SceneObject Place, string Name)? _next;

    private bool Aim(out Vector2 position, out float degrees, out string text)
    {
        position = default;
        degrees = 0;
        text = "";
        if (GamePlayScript.Instance is not { } game || FindCar(game) is not { } car || ViewCamera(car) is not { } camera)
            return false;
        // A panel over the stage has the player's attention.
        if (game.PausePanel is { ActiveSelf: true } || game.CompletePanel is { ActiveSelf: true } || game.FailPanel is { ActiveSelf: true })
            return false;
        var next = _next;
        Aiming = next?.Name;
        if (next is not var (place, name))
            return false;
        var target = place.Position + new Vector3(0, 1f, 0);
        var canvas = Runtime.Ui.CanvasSize;
        if (!Edge(camera.SceneObject.Position, camera.SceneObject.Rotation, camera.FieldOfView, canvas, target, out position, out degrees))
            return false;
        if (game.DrivenRearView() is { SceneObject.ActiveInHierarchy: true } rear && Box?.GetComponent<UiElement>() is { } box)
            position = Clear(position, new Vector2(box.Width, box.Height), rear.Frame ?? RearViewFrame.On(canvas), canvas);
        var flat = target - car.Position;
        flat.Y = 0;
        text = TextFor(name, flat.Length());
        return true;
    }

    /// <summary>
    /// Where on a <paramref name="canvas"/> the arrow goes for <paramref name="target"/> seen by a camera at
    /// <paramref name="eye"/> (looking down its -Z): false while the target is well inside the picture. The
    /// position is from the canvas's centre (Y down), the angle in degrees clockwise from pointing right.
    /// </summary>
    public static bool Edge(Vector3 eye, Quaternion rotation, float fovDegrees, Vector2 canvas, Vector3 target, out Vector2 position, out float degrees)
    {
        position = default;
        degrees = 0;
        var local = Vector3.Transform(target - eye, Quaternion.Inverse(rotation));
        var depth = -local.Z;
        var tan = MathF.Tan(fovDegrees * MathF.PI / 360f);
        var half = canvas / 2;
        var aspect = canvas.X / Math.Max(1f, canvas.Y);
        Vector2 dir;
        if (depth > 0.05f)
        {
            // Normalised screen coordinates, Y down.
            var sx = local.X / (depth * tan * aspect);
            var sy = -local.Y / (depth * tan);
            if (MathF.Abs(sx) <= 1f - SeenInside / half.X && MathF.Abs(sy) <= 1f - SeenInside / half.Y)
                return false;
            dir = new Vector2(sx * half.X, sy * half.Y);
        }
        else
        {
            // Behind the camera: low at the side it lies on, pointing down and out (turn round that way).
            var side = local.X >= 0 ? 1f : -1f;
            position = new Vector2(side * (half.X - SideRoom), half.Y - BottomRoom - 40f);
            degrees = side > 0 ? 45f : 135f;
            return true;
        }

        if (dir.LengthSquared() < 1e-6f)
            return false;
        // From the centre along dir to the edge of the room the box may use.
        var right = half.X - SideRoom;
        var top = half.Y - TopRoom;
        var bottom = half.Y - BottomRoom;
        var sxScale = right / Math.Max(1e-4f, MathF.Abs(dir.X));
        var syScale = (dir.Y < 0 ? top : bottom) / Math.Max(1e-4f, MathF.Abs(dir.Y));
        position = dir * MathF.Min(sxScale, syScale);
        if (position.Y < -(half.Y - NoticeRoom) && MathF.Abs(position.X) < NoticeHalfWidth)
            position = dir * ((half.Y - NoticeRoom) / MathF.Abs(dir.Y));
        degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        return true;
    }

    /// <summary>
    /// Moves a box of <paramref name="size"/> at <paramref name="position"/> (from the canvas's centre)
    /// off the rear view's <paramref name="frame"/>: to its left, or below it when that is nearer and
    /// still above the pedals. A box clear of the frame stays where it is.
    /// </summary>
    public static Vector2 Clear(Vector2 position, Vector2 size, UiRect frame, Vector2 canvas)
    {
        var half = canvas / 2;
        var at = position + half;
        var clear = at.X + size.X / 2 + FrameGap <= frame.X || at.X - size.X / 2 - FrameGap >= frame.X + frame.Width
            || at.Y + size.Y / 2 + FrameGap <= frame.Y || at.Y - size.Y / 2 - FrameGap >= frame.Y + frame.Height;
        if (clear)
            return position;
        var leftX = frame.X - FrameGap - size.X / 2;
        var belowY = frame.Y + frame.Height + FrameGap + size.Y / 2;
        if (belowY <= canvas.Y - BottomRoom && belowY - at.Y < at.X - leftX)
            return new Vector2(position.X, belowY - half.Y);
        return new Vector2(leftX - half.X, position.Y);
    }

    /// <summary>"Bay 24 m": where, and how far from the car on the ground.</summary>
    public static string TextFor(string name, float metres)
    {
        if (!Texts.TryGetValue(name, out var texts))
            Texts[name] = texts = new string[MaxMetres + 1];
        var m = Math.Clamp((int)MathF.Round(metres), 0, MaxMetres);
        return texts[m] ??= string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {m} m");
    }

    private static void Place(SceneObject box, Vector2 position)
    {
        if (box.GetComponent<UiElement>() is { } element)
        {
            element.Anchor = Anchor.Center;
            element.X = position.X;
            element.Y = position.Y;
        }
    }

    private void Refresh(GamePlayScript game)
    {
        if (_stage is { ActiveInHierarchy: true } && _sinceSearch++ % 30 != 0)
            return;
        var stage = game.PlayingStage();
        if (ReferenceEquals(stage, _stage) && _gate is not null)
            return;
        _stage = stage;
        _gate = null;
        _stops.Clear();
        if (stage is not null)
            _gate = NextPlace.Collect(stage, _scratch, _stops);
    }

    private static SceneObject? FindCar(GamePlayScript game)
    {
        if (game.Vehicles is not { } vehicles)
            return null;
        // By index: a foreach over the children's list would allocate every frame.
        for (var i = 0; i < vehicles.ChildCount; i++)
        {
            if (vehicles.GetChild(i) is { ActiveInHierarchy: true } car)
                return car;
        }

        return null;
    }

    private static Camera? ViewCamera(SceneObject car)
    {
        if (car.GetComponentInChildren<CarCameras>() is not { } cameras)
            return null;
        var view = cameras.View switch
        {
            CarView.Top => cameras.TopDown,
            CarView.Bonnet => cameras.Bonnet,
            _ => cameras.Chase,
        };
        return view is { ActiveInHierarchy: true } ? view.GetComponentInChildren<Camera>() : null;
    }
}
