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

    /// <summary>The cars; defaults to those of the running gameplay controller.</summary>
    public SceneObject? Vehicles;

    /// <summary>Where the trigger rests inside the bay (local to this object).</summary>
    public Vector3 TriggerHome = new(0f, 0.8f, 0f);

    private static readonly Vector3 Away = new(0f, -200f, 0f);

    private SceneObject? _car;
    private BoxCollider? _body;

    /// <summary>True while the car's body was inside the bay at the last check.</summary>
    public bool CarInside { get; private set; }

    protected override void OnFirstFrame() => Refresh();

    protected override void OnPhysicsStep() => Refresh();

    private void Refresh()
    {
        CarInside = FindCarBody() is { } body && IsInside(body);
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
