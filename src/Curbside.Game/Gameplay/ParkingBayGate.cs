using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Props;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps a parking spot's trigger in its bay only while the driven car's body lies wholly inside
/// the bay's lines (with the middle of any trailer it tows inside them too), and sinks it out of
/// reach otherwise. A trigger reports
/// any overlap at all, so without this a car straddling the line would count as parked; moving the
/// trigger away gives the car a normal leave report, which resets the hold. Whenever the car is
/// not counted, <see cref="Reason"/> says why.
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

    /// <summary>
    /// The bay is the towed trailer's (a loading dock): the trailer must lie wholly inside it, and
    /// the car, standing in line ahead, counts only through it. The trigger then rides with the car,
    /// so the car's own parking hold hears it.
    /// </summary>
    public bool ForTrailer;

    /// <summary>The cars; defaults to those of the running gameplay controller.</summary>
    public SceneObject? Vehicles;

    /// <summary>Where the trigger rests inside the bay (local to this object).</summary>
    public Vector3 TriggerHome = new(0f, 0.8f, 0f);

    /// <summary>Askew by more than this (degrees) and over a line it would clear straight, the car is told to straighten up.</summary>
    public const float SquareDegrees = 4f;

    private const int TrailerSearchEvery = 25;

    private static readonly Vector3 Away = new(0f, -200f, 0f);

    private readonly List<BayMarking> _otherBays = [];
    private readonly List<Trailer> _trailerSearch = [];
    private SceneObject? _car;
    private BoxCollider? _body;
    private BoxCollider? _trailer;
    private int _sinceTrailerSearch;

    /// <summary>True while the car's body was inside the bay at the last check.</summary>
    public bool CarInside { get; private set; }

    /// <summary>Where the car stood against the bay at the last check.</summary>
    public BayFeedback Feedback { get; private set; }

    /// <summary>The line the car is most over while <see cref="Feedback"/> is <see cref="BayFeedback.Over"/>.</summary>
    public BayLine OverLine { get; private set; }

    /// <summary>How far the car reaches past <see cref="OverLine"/>, metres.</summary>
    public float OverBy { get; private set; }

    /// <summary>Why the car is not counted at the last check (<see cref="ParkingReason.Parked"/> when it is).</summary>
    public ParkingReason Reason { get; private set; } = ParkingReason.Away;

    /// <summary>What the player should hear about it: "Front over the line: back up", …; empty when nothing is wrong.</summary>
    public string Hint { get; private set; } = "";

    /// <summary>The bay as a goal for the car's views.</summary>
    public ParkingGoal Goal => new(SceneObject.Position, SceneObject.Rotation, BayWidth, BayLength);

    /// <summary>True for the bay the stage is won in (it has a tagged trigger): its fill shows where the car stands.</summary>
    public bool IsGoal => Trigger is not null;

    protected override void OnFirstFrame()
    {
        // The goal bay's fill is drawn live from the car's place (neutral, green when inside), so
        // its painted fill would only hide that. The bay is drawn for the first time after this.
        if (IsGoal && SceneObject.GetComponent<BayMarking>() is { } marking)
            marking.Fill = Engine.Ui.Color.Transparent;
        FindOtherBays();
        _beacon = SceneObject.FindChild("Beacon");
        Refresh();
    }

    // The diamond over the goal bay shows the way there; once the car is in, it only stands in front of the hint.
    private SceneObject? _beacon;

    protected override void OnPhysicsStep() => Refresh();

    private void Refresh()
    {
        var body = FindCarBody();
        var trailer = body is null ? null : FindTrailer();
        if (ForTrailer)
        {
            CarInside = trailer is not null && IsInside(trailer);
            Assess(trailer);
        }
        else
        {
            CarInside = body is not null && IsInside(body) && (trailer is null || MiddleInside(trailer));
            Assess(body, trailer);
        }

        if (Trigger is not null && _car?.GetComponent<RaycastCar>() is { } driven)
            driven.Goal = Goal;
        if (Trigger is null)
            return;
        if (ForTrailer && CarInside && body is not null)
        {
            // Round the car, where its hold can hear it, for as long as the trailer stays in.
            var at = body.SceneObject.TransformPoint(body.Center);
            if (Trigger.Position != at)
                Trigger.SetPose(at, body.SceneObject.Rotation);
            return;
        }

        var want = CarInside ? TriggerHome : Away;
        if (Trigger.LocalPosition != want || (ForTrailer && Trigger.LocalRotation != System.Numerics.Quaternion.Identity))
        {
            Trigger.LocalPosition = want;
            Trigger.LocalRotation = System.Numerics.Quaternion.Identity;
        }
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
        _trailer = null;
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

    /// <summary>
    /// Sets <see cref="Reason"/>, <see cref="Feedback"/>, <see cref="OverLine"/> and <see cref="Hint"/>
    /// for <paramref name="body"/> and the <paramref name="trailer"/> it tows, if any.
    /// </summary>
    public void Assess(BoxCollider? body, BoxCollider? trailer = null)
    {
        if (body is null || !TryMeasure(body, out var line, out var by, out var inBay))
        {
            Set(ParkingReason.Away, BayFeedback.Away, BayLine.None, 0f);
            return;
        }

        if (!inBay)
            Set(InOtherBay(body) ? ParkingReason.WrongBay : ParkingReason.Away, BayFeedback.Away, BayLine.None, 0f);
        else if (line != BayLine.None)
            Set(FitsStraight(body) ? ParkingReason.NotSquare : SideOf(body.SceneObject, line), BayFeedback.Over, line, by);
        else if (trailer is not null && !MiddleInside(trailer) && TryMeasure(trailer, out var tLine, out var tBy, out _))
            Set(ParkingReason.TrailerOut, BayFeedback.Over, tLine, tBy);
        else
            Set(ParkingReason.Parked, BayFeedback.Inside, BayLine.None, 0f);
    }

    private void Set(ParkingReason reason, BayFeedback feedback, BayLine line, float by)
    {
        Reason = reason;
        Feedback = feedback;
        OverLine = line;
        OverBy = by;
        Hint = HintFor(reason);
        if (_beacon is not null && _beacon.ActiveSelf != (feedback == BayFeedback.Away))
            _beacon.SetActive(feedback == BayFeedback.Away);
    }

    /// <summary>The words the player reads for a reason; empty when there is nothing to fix.</summary>
    public static string HintFor(ParkingReason reason) => reason switch
    {
        ParkingReason.FrontOver => FrontOver,
        ParkingReason.RearOver => RearOver,
        ParkingReason.TooFarLeft => TooFarLeft,
        ParkingReason.TooFarRight => TooFarRight,
        ParkingReason.NotSquare => NotSquare,
        ParkingReason.TrailerOut => TrailerOut,
        ParkingReason.WrongBay => WrongBay,
        _ => "",
    };

    // Askew, and turned square about its own middle it would lie within the lines: the angle is
    // what puts it over, and "too far left" would send the player the wrong way.
    private bool FitsStraight(BoxCollider body)
    {
        var owner = body.SceneObject;
        var forward = Vector3.Transform(owner.Forward, Quaternion.Inverse(SceneObject.Rotation));
        var askew = MathF.Abs(MathF.Atan2(forward.X, MathF.Abs(forward.Z))) * (180f / MathF.PI);
        if (askew <= SquareDegrees)
            return false;
        var half = body.Size * 0.5f;
        var middle = SceneObject.InverseTransformPoint(owner.TransformPoint(new Vector3(body.Center.X, 0f, body.Center.Z)));
        return MathF.Abs(middle.X) + half.X <= BayWidth * 0.5f && MathF.Abs(middle.Z) + half.Z <= BayLength * 0.5f;
    }

    private bool InOtherBay(BoxCollider body)
    {
        foreach (var bay in _otherBays)
        {
            if (bay.IsActive && Within(bay.SceneObject, bay.Width, bay.Length, body))
                return true;
        }

        return false;
    }

    // The other parking bays of this stage (the object under the scene's root that holds this bay,
    // searched whole). A marked box with an event's trigger in it is where the stage asks the car
    // to stop (a pump, a hold box), not a bay to be told off for.
    private void FindOtherBays()
    {
        _otherBays.Clear();
        var stage = SceneObject;
        while (stage.Parent is { Parent: not null } up)
            stage = up;
        stage.GetComponentsInChildren(_otherBays);
        var triggers = new List<BoxCollider>();
        stage.GetComponentsInChildren(triggers);
        triggers.RemoveAll(t => !t.IsTrigger || t.SceneObject == Trigger);
        _otherBays.RemoveAll(b => b.SceneObject == SceneObject || triggers.Exists(t => Holds(b, t.SceneObject.TransformPoint(t.Center))));
    }

    private static bool Holds(BayMarking bay, Vector3 point)
    {
        var local = bay.SceneObject.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= bay.Width * 0.5f && MathF.Abs(local.Z) <= bay.Length * 0.5f;
    }

    // The trailer the driven car tows, looked for now and then while there is none.
    private BoxCollider? FindTrailer()
    {
        if (_trailer is not null && _trailer.IsActive && TowsNow(_trailer))
            return _trailer;
        _trailer = null;
        if (_sinceTrailerSearch++ % TrailerSearchEvery != 0 || _car?.GetComponent<RaycastCar>() is not { } car || SceneObject.Scene is not { } scene)
            return null;
        // Every trailer, not just the first under a root: another stage of the same car may hold one too.
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            _trailerSearch.Clear();
            roots[i].GetComponentsInChildren(_trailerSearch);
            foreach (var found in _trailerSearch)
            {
                if (found.TowedBy == car && found.IsHitched && found.SceneObject.GetComponent<BoxCollider>() is { IsTrigger: false } box)
                {
                    _trailerSearch.Clear();
                    return _trailer = box;
                }
            }
        }

        _trailerSearch.Clear();
        return null;
    }

    private bool TowsNow(BoxCollider trailer) =>
        trailer.SceneObject.GetComponent<Trailer>() is { IsActive: true, IsHitched: true } t && _car?.GetComponent<RaycastCar>() == t.TowedBy;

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
            var local = CornerIn(SceneObject, body, i);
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
    private ParkingReason SideOf(SceneObject car, BayLine line)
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
            return ahead > 0f ? ParkingReason.FrontOver : ParkingReason.RearOver;
        return right > 0f ? ParkingReason.TooFarRight : ParkingReason.TooFarLeft;
    }

    // Each says what is wrong and what to do about it, for a player who cannot see the lines well.
    public const string FrontOver = "Front over the line: back up";
    public const string RearOver = "Rear over the line: pull forward";
    public const string TooFarLeft = "Too far left: move right";
    public const string TooFarRight = "Too far right: move left";
    public const string NotSquare = "Straighten up in the bay";
    public const string TrailerOut = "Trailer not in the bay yet";
    public const string WrongBay = "Wrong bay: park in the green one";

    /// <summary>
    /// Whether the middle of <paramref name="body"/> lies within the bay lines: enough for a trailer,
    /// which trails wide of the car's path and straightens only as the car goes on.
    /// </summary>
    public bool MiddleInside(BoxCollider body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var middle = SceneObject.InverseTransformPoint(body.SceneObject.TransformPoint(body.Center));
        return MathF.Abs(middle.X) <= BayWidth * 0.5f && MathF.Abs(middle.Z) <= BayLength * 0.5f;
    }

    /// <summary>Whether all four ground corners of <paramref name="body"/> lie within the bay lines.</summary>
    public bool IsInside(BoxCollider body) => Within(SceneObject, BayWidth, BayLength, body);

    private static bool Within(SceneObject bay, float width, float length, BoxCollider body)
    {
        ArgumentNullException.ThrowIfNull(body);
        for (var i = 0; i < 4; i++)
        {
            var local = CornerIn(bay, body, i);
            if (MathF.Abs(local.X) > width * 0.5f || MathF.Abs(local.Z) > length * 0.5f)
                return false;
        }

        return true;
    }

    // Ground corner i (0 … 3) of the body's box, in the bay's own frame.
    private static Vector3 CornerIn(SceneObject bay, BoxCollider body, int i)
    {
        var half = body.Size * 0.5f;
        var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z) + body.Center;
        return bay.InverseTransformPoint(body.SceneObject.TransformPoint(corner));
    }
}
