using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// Picks the car's view: chase, top-down parking view or bonnet, cycled with C (or the pad's North
/// button) and kept in <see cref="DrivingAidSettings.View"/> so Replay and the next stage start in
/// it. Shows the rear-view inset while reversing, and turns mouse drags (right button) or the right
/// stick into a look-around that springs back when let go.
/// </summary>
public sealed class CarCameras : Component
{
    // The selected camera outranks the others, and all outrank a scene's fixed cameras (priority 0).
    private const int SelectedPriority = 20;
    private const int OtherPriority = 10;

    // Look-around: degrees per pixel of drag, the widest turn, and how fast it springs back (1/s).
    private const float DragDegreesPerPixel = 0.35f;
    private const float MaxLookYaw = 160f;
    private const float MaxLookPitch = 35f;
    private const float SpringRate = 5f;

    public SceneObject? Chase;
    public SceneObject? TopDown;
    public SceneObject? Bonnet;

    /// <summary>The small rear view shown while reversing.</summary>
    public SceneObject? RearView;

    private RaycastCar? _car;
    private float _dragYaw;
    private float _dragPitch;

    /// <summary>A place the top view frames together with the car (where it must go next); null for none.</summary>
    public Vector3? FrameAlso { get; set; }

    /// <summary>The view in use.</summary>
    public CarView View { get; private set; }

    /// <summary>True while the top-down view is selected.</summary>
    public bool TopView => View == CarView.Top;

    /// <summary>Look-around turn, degrees: yaw to the right, pitch up. Zero when nobody looks round.</summary>
    public float LookYaw { get; private set; }

    public float LookPitch { get; private set; }

    protected override void OnCreated() => _car = SceneObject.GetComponent<RaycastCar>();

    protected override void OnFirstFrame()
    {
        View = Usable(Runtime.Aids.View);
        Apply();
    }

    protected override void OnUpdate()
    {
        if (Runtime.Bindings.WentDown(Input, InputAction.Camera))
        {
            View = Next(View);
            Runtime.Aids.View = View;
            Apply();
        }

        UpdateLook(Time.RealDelta);
        UpdateInset();
    }

    /// <summary>
    /// Set by the game while a pause, result or fail panel is up: the rear-view picture belongs to
    /// the drive and would run into the panel.
    /// </summary>
    public bool InsetHidden
    {
        get => _insetHidden;
        set
        {
            _insetHidden = value;
            UpdateInset();
        }
    }

    private bool _insetHidden;

    private void UpdateInset()
    {
        var inset = !_insetHidden && Runtime.Aids.RearViewInset && _car is { InReverse: true } && View != CarView.Top;
        if (RearView is not null && RearView.ActiveSelf != inset)
            RearView.SetActive(inset);
    }

    public void Select(bool topView) => Select(topView ? CarView.Top : CarView.Chase);

    public void Select(CarView view)
    {
        View = Usable(view);
        Apply();
    }

    private void UpdateLook(float dt)
    {
        var input = Input;
        if (input.LookHeld)
        {
            _dragYaw = Math.Clamp(_dragYaw + input.LookDrag.X * DragDegreesPerPixel, -MaxLookYaw, MaxLookYaw);
            _dragPitch = Math.Clamp(_dragPitch - input.LookDrag.Y * DragDegreesPerPixel, -MaxLookPitch, MaxLookPitch);
        }
        else
        {
            // Let go: the view springs back to straight ahead.
            var back = CameraMath.Follow(SpringRate, dt);
            _dragYaw -= _dragYaw * back;
            _dragPitch -= _dragPitch * back;
            if (MathF.Abs(_dragYaw) < 0.05f && MathF.Abs(_dragPitch) < 0.05f)
                _dragYaw = _dragPitch = 0f;
        }

        var stick = input.RightStick;
        var stickYaw = float.IsFinite(stick.X) ? stick.X * MaxLookYaw : 0f;
        var stickPitch = float.IsFinite(stick.Y) ? -stick.Y * MaxLookPitch : 0f;
        // The stick holds a turn while pushed; once centred the drag (or nothing) takes over.
        LookYaw = MathF.Abs(stickYaw) > MathF.Abs(_dragYaw) ? stickYaw : _dragYaw;
        LookPitch = MathF.Abs(stickPitch) > MathF.Abs(_dragPitch) ? stickPitch : _dragPitch;
    }

    private CarView Next(CarView view)
    {
        for (var i = 1; i <= 3; i++)
        {
            var next = (CarView)(((int)view + i) % 3);
            if (ObjectFor(next) is not null)
                return next;
        }

        return view;
    }

    // A car without a bonnet camera (an old prefab) falls back to the chase view.
    private CarView Usable(CarView view) => ObjectFor(view) is not null ? view : CarView.Chase;

    private SceneObject? ObjectFor(CarView view) => view switch
    {
        CarView.Top => TopDown,
        CarView.Bonnet => Bonnet,
        _ => Chase,
    };

    private void Apply()
    {
        Rank(Chase, CarView.Chase);
        Rank(TopDown, CarView.Top);
        Rank(Bonnet, CarView.Bonnet);
    }

    private void Rank(SceneObject? obj, CarView view)
    {
        if (obj?.GetComponent<Camera>() is { } camera)
            camera.Priority = View == view ? SelectedPriority : OtherPriority;
    }

    /// <summary>The cameras of the car <paramref name="child"/> sits under.</summary>
    internal static CarCameras? Of(SceneObject? child) => child?.Parent?.GetComponent<CarCameras>();
}
