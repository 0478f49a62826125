using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps a parking spot's trigger in its bay only while the driven car's body lies wholly inside
/// the bay's lines, and sinks it out of reach otherwise. A trigger reports any overlap at all, so
/// without this a car straddling the line would count as parked; moving the trigger away gives the
/// car a normal leave report, which resets the hold.
/// </summary>
public sealed class ParkingBayGate : Component
{
    /// <summary>The tagged trigger volume, a child of this object.</summary>
    public SceneObject? Trigger;

    /// <summary>Inside size of the bay lines, metres: X across, Z along.</summary>
    public float BayWidth = 2.8f;
    public float BayLength = 5.6f;

    /// <summary>Which way round the stage wants the car parked; the autopilot parks it so.</summary>
    public ParkingDirection Arrive = ParkingDirection.Either;

    /// <summary>The stage wants the car backed in (a gap at the kerb), not driven in nose first.</summary>
    public bool BackIn;

    /// <summary>The cars; defaults to those of the running gameplay controller.</summary>
    public SceneObject? Vehicles;

    /// <summary>Where the trigger rests inside the bay (local to this object).</summary>
    public Vector3 TriggerHome = new(0f, 0.8f, 0f);

    private static readonly Vector3 Away = new(0f, -200f, 0f);

    private SceneObject? _car;
    private BoxCollider? _body;

    /// <summary>True while the car's body was inside the bay at the last check.</summary>
    public bool CarInside { get; private set; }

    /// <summary>Where the car stood against the bay at the last check.</summary>
    public BayFeedback Feedback { get; private set; }

    /// <summary>The line the car is most over while <see cref="Feedback"/> is <see cref="BayFeedback.Over"/>.</summary>
    public BayLine OverLine { get; private set; }

    /// <summary>How far the car reaches past <see cref="OverLine"/>, metres.</summary>
    public float OverBy { get; private set; }

    /// <summary>What the player should hear about it: "front over the line", "too far left", …; empty when nothing is wrong.</summary>
    public string Hint { get; private set; } = "";

    /// <summary>The bay as a goal for the car's views.</summary>
    public ParkingGoal Goal => new(SceneObject.Position, SceneObject.Rotation, BayWidth, BayLength);

    /// <summary>True for the bay the stage is won in (it has a tagged trigger): its fill shows where the car stands.</summary>
    public bool IsGoal => Trigger is not null;

    protected override void OnFirstFrame()
    {
        // The goal bay's fill is drawn live from the car's place (neutral, green when inside), so
        // its painted fill would only hide that. The bay is drawn for the first time after this.
        if (IsGoal && SceneObject.GetComponent<Props.BayMarking>() is { } marking)
            marking.Fill = Engine.Ui.Color.Transparent;
        Refresh();
    }

    protected override void OnPhysicsStep() => Refresh();

    private void Refresh()
    {
        var body = FindCarBody();
        CarInside = body is not null && IsInside(body);
        Assess(body);
        if (Trigger is not null && _car?.GetComponent<RaycastCar>() is { } driven)
            driven.Goal = Goal;
        if (Trigger is null)
            return;
        var want = CarInside ? TriggerHome : Away;
        if (Trigger.LocalPosition != want)
            Trigger.LocalPosition = want;
    }

    private BoxCollider? FindCarBody()
    {
        var vehicles = Vehicles ?? Gameplay.GamePlayScript.Instance?.Vehicles;
        if (vehicles is null)
            return null;
        if (_car is not null && _car.ActiveInHierarchy && _car.Parent == vehicles && _body is not null)
            return _body;
        _car = null;
        _body = null;
        foreach (var car in vehicles.Children)
        {
            if (!car.ActiveInHierarchy)
                continue;
            _car = car;
            _body = TaggedBody(car);
            break;
        }

        return _body;
    }

    // The body that reports to triggers: the solid box whose object carries the tag "Car".
    private static BoxCollider? TaggedBody(SceneObject obj)
    {
        if (obj.Tag == "Car")
        {
            foreach (var c in obj.Components)
            {
                if (c is BoxCollider { IsTrigger: false } box)
                    return box;
            }
        }

        foreach (var child in obj.Children)
        {
            if (TaggedBody(child) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>Sets <see cref="Feedback"/>, <see cref="OverLine"/> and <see cref="Hint"/> for <paramref name="body"/>.</summary>
    public void Assess(BoxCollider? body)
    {
        if (body is null || !TryMeasure(body, out var line, out var by, out var inBay))
        {
            Set(BayFeedback.Away, BayLine.None, 0f, "");
            return;
        }

        if (line == BayLine.None)
            Set(BayFeedback.Inside, BayLine.None, 0f, "");
        else if (inBay)
            Set(BayFeedback.Over, line, by, HintFor(body.SceneObject, line));
        else
            Set(BayFeedback.Away, BayLine.None, 0f, "");
    }

    private void Set(BayFeedback feedback, BayLine line, float by, string hint)
    {
        Feedback = feedback;
        OverLine = line;
        OverBy = by;
        Hint = hint;
    }

    /// <summary>
    /// The line the body's footprint reaches furthest past (None when it is wholly inside), by how
    /// much, and whether the body's middle stands in the bay at all.
    /// </summary>
    public bool TryMeasure(BoxCollider body, out BayLine line, out float by, out bool inBay)
    {
        ArgumentNullException.ThrowIfNull(body);
        var owner = body.SceneObject;
        var half = body.Size * 0.5f;
        var halfW = BayWidth * 0.5f;
        var halfL = BayLength * 0.5f;
        line = BayLine.None;
        by = 0f;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z) + body.Center;
            var local = SceneObject.InverseTransformPoint(owner.TransformPoint(corner));
            Worse(ref line, ref by, BayLine.Right, local.X - halfW);
            Worse(ref line, ref by, BayLine.Left, -halfW - local.X);
            Worse(ref line, ref by, BayLine.Far, -halfL - local.Z);
            Worse(ref line, ref by, BayLine.Entry, local.Z - halfL);
        }

        // In the bay: its middle within the lines, or not far past them (a car half over the kerb
        // line is still trying to park here).
        var middle = SceneObject.InverseTransformPoint(owner.TransformPoint(new Vector3(body.Center.X, 0f, body.Center.Z)));
        var reach = MathF.Min(half.X, half.Z);
        inBay = MathF.Abs(middle.X) <= halfW + reach && MathF.Abs(middle.Z) <= halfL + reach;
        return true;
    }

    private static void Worse(ref BayLine line, ref float by, BayLine candidate, float excess)
    {
        if (excess > by)
        {
            by = excess;
            line = candidate;
        }
    }

    // The line's outward side turned into the car's own terms: its front or back, its left or right.
    private string HintFor(SceneObject car, BayLine line)
    {
        var outward = line switch
        {
            BayLine.Far => -Vector3.UnitZ,
            BayLine.Entry => Vector3.UnitZ,
            BayLine.Left => -Vector3.UnitX,
            _ => Vector3.UnitX,
        };
        var world = SceneObject.TransformDirection(outward);
        var ahead = Vector3.Dot(world, car.Forward);
        var right = Vector3.Dot(world, car.Right);
        if (MathF.Abs(ahead) >= MathF.Abs(right))
            return ahead > 0f ? FrontOver : RearOver;
        return right > 0f ? TooFarRight : TooFarLeft;
    }

    public const string FrontOver = "front over the line";
    public const string RearOver = "rear over the line";
    public const string TooFarLeft = "too far left";
    public const string TooFarRight = "too far right";

    /// <summary>Whether all four ground corners of <paramref name="body"/> lie within the bay lines.</summary>
    public bool IsInside(BoxCollider body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var owner = body.SceneObject;
        var half = body.Size * 0.5f;
        var halfW = BayWidth * 0.5f;
        var halfL = BayLength * 0.5f;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z) + body.Center;
            var local = SceneObject.InverseTransformPoint(owner.TransformPoint(corner));
            if (MathF.Abs(local.X) > halfW || MathF.Abs(local.Z) > halfL)
                return false;
        }

        return true;
    }
}
