using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The ground path the car's four corners will sweep for the steering as it is now, forward in
/// drive and backward in reverse, as a reversing camera shows it. The car turns about a centre on
/// its rear axle's line, <c>wheelbase / tan(steer)</c> to the side, so every corner follows a circle
/// round that centre. Shown at walking pace only.
/// </summary>
public sealed class GuideLines : Component
{
    public const int Points = 20;

    /// <summary>How far ahead (or back) the rear axle's path is drawn, metres.</summary>
    public float Reach = 4.5f;

    /// <summary>The lines show below this speed, m/s.</summary>
    public float MaxSpeed = 3f;

    // The path never turns further than this, so at full lock it stops short of a full circle.
    private const float MaxTurn = 1.8f;

    // Corners: front left, front right, rear left, rear right; each path from the corner outwards.
    private readonly Vector3[] _paths = new Vector3[4 * Points];
    private RaycastCar? _car;
    private CarSpec _spec = new();

    /// <summary>Set by the player's settings or the key: off, nothing is shown.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True while the lines are worth drawing.</summary>
    public bool Showing { get; private set; }

    /// <summary>True when the lines run backwards (reverse gear).</summary>
    public bool Backward { get; private set; }

    /// <summary>The turning centre on the ground, world space; meaningless while <see cref="Straight"/>.</summary>
    public Vector3 TurnCentre { get; private set; }

    public bool Straight { get; private set; }

    /// <summary>The path of one corner (0 front left, 1 front right, 2 rear left, 3 rear right) on the ground, world space, from the corner on.</summary>
    public ReadOnlySpan<Vector3> Path(int corner) => new(_paths, corner * Points, Points);

    /// <summary>The corner of the footprint in the car's frame (car faces −Z, +X on its right).</summary>
    public Vector3 Corner(int corner) => new((corner & 1) == 0 ? -_spec.Width / 2f : _spec.Width / 2f, 0f,
        corner < 2 ? -_spec.Length / 2f : _spec.Length / 2f);

    protected override void OnCreated()
    {
        _car = SceneObject.GetComponent<RaycastCar>();
        _spec = CameraMath.SpecOf(SceneObject, Runtime.ContentRoot) ?? _spec;
    }

    // The guide-lines key (G unless rebound) turns the lines off and on again; the choice is kept in the settings.
    protected override void OnUpdate()
    {
        if (Runtime.Bindings.WentDown(Input, Engine.Input.InputAction.GuideLines))
            Runtime.Aids.GuideLines = !Runtime.Aids.GuideLines;
    }

    protected override void OnLateUpdate()
    {
        Enabled = Runtime.Aids.GuideLines;
        // The lines are only ever drawn: a headless run builds none.
        if (!Runtime.HasView)
        {
            Showing = false;
            return;
        }

        Refresh();
    }

    /// <summary>Builds the paths for the car's pose and steering now (the late update does this every frame).</summary>
    public void Refresh()
    {
        var car = _car;
        Showing = Enabled && car is not null && MathF.Abs(car.ForwardSpeed) <= MaxSpeed;
        if (!Showing || car is null)
            return;
        Backward = car.InReverse;
        Build(car.SteerAngle, Backward ? -Reach : Reach);
    }

    /// <summary>Fills the paths for a steering angle (radians, positive right) and a signed travel of the rear axle, metres.</summary>
    public void Build(float steer, float travel)
    {
        var obj = SceneObject;
        var pos = obj.Position;
        var rot = obj.Rotation;
        var wheelbase = MathF.Max(0.5f, _spec.Wheelbase);
        var axleZ = wheelbase / 2f;
        Straight = MathF.Abs(steer) < 1e-3f;
        var radius = Straight ? float.PositiveInfinity : wheelbase / MathF.Tan(steer);
        // Turning centre in the car's frame: on the rear axle's line, to the side of the turn.
        var centre = new Vector3(Straight ? 0f : radius, 0f, axleZ);
        var turn = Straight ? 0f : Math.Clamp(travel / radius, -MaxTurn, MaxTurn);
        TurnCentre = pos + Vector3.Transform(centre, rot);
        for (var c = 0; c < 4; c++)
        {
            var corner = Corner(c);
            for (var p = 0; p < Points; p++)
            {
                var share = p / (float)(Points - 1);
                Vector3 local;
                if (Straight)
                {
                    local = corner + new Vector3(0f, 0f, -travel * share);
                }
                else
                {
                    // Forward travel with a right turn (positive radius) swings the car clockwise seen
                    // from above: about +Y in this frame that is a negative angle.
                    var a = -turn * share;
                    var (sin, cos) = MathF.SinCos(a);
                    var r = corner - centre;
                    local = centre + new Vector3(r.X * cos + r.Z * sin, 0f, -r.X * sin + r.Z * cos);
                }

                _paths[c * Points + p] = pos + Vector3.Transform(local, rot);
            }
        }
    }

}
