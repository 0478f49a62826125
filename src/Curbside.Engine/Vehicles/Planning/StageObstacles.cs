using System.Numerics;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// Reads the solid colliders of a scene into an <see cref="ObstacleMap"/>: everything active that
/// the car's body could touch between just above the floor under it and its roof. Triggers, the car
/// itself (and what it tows), what the car drives on (the ground, a ramp, the deck a ramp climbs
/// to) and anything overhead (a garage roof, a deck's ceiling, a beam above the roof) are left out.
/// The floor under a wall or a pillar is the highest driven surface beneath it, so a parapet on a
/// deck is in the way of a car on the deck, and a beam the car fits under on the deck is not.
/// </summary>
public sealed partial class StageObstacles
{
    // Anything whose top is this close to the floor is road, paint or a kerb the body clears.
    private const float GroundSkin = 0.06f;

    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _solids = [];
    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>Fills <paramref name="map"/> from <paramref name="scene"/>'s active solid colliders inside the area.</summary>
    public void Gather(Scene scene, SceneObject car, SceneObject? towing, float groundY, float roofY, Vector2 min, Vector2 max, ObstacleMap map)
    {
        map.Clear(min, max);
        _solids.Clear();
        foreach (var root in scene.Roots)
        {
            if (!root.ActiveInHierarchy)
                continue;
            _colliders.Clear();
            root.GetComponentsInChildren(_colliders);
            foreach (var c in _colliders)
            {
                if (c.IsTrigger || !c.IsActive)
                    continue;
                var obj = c.SceneObject;
                if (obj == car || obj.IsDescendantOf(car) || (towing is not null && (obj == towing || obj.IsDescendantOf(towing))))
                    continue;
                _solids.Add(c);
            }
        }

        FindSurfaces(groundY);
        var headroom = roofY - groundY;
        foreach (var c in _solids)
        {
            if (!IsSurface(c))
                Add(c, groundY, headroom, min, max, map);
        }

        _solids.Clear();
    }

    private void Add(Collider c, float groundY, float headroom, Vector2 min, Vector2 max, ObstacleMap map)
    {
        var obj = c.SceneObject;
        var rotation = obj.Rotation;
        switch (c)
        {
            case BoxCollider box:
                AddBox(obj.TransformPoint(box.Center), rotation, box.Size / 2f, groundY, headroom, min, max, map);
                break;
            case CylinderCollider cyl:
                AddUpright(obj, cyl.Center, cyl.Radius, cyl.Height, groundY, headroom, min, max, map);
                break;
            case CapsuleCollider cap:
                AddUpright(obj, cap.Center, cap.Radius, cap.Height, groundY, headroom, min, max, map);
                break;
            case SphereCollider sphere:
            {
                var centre = obj.TransformPoint(sphere.Center);
                var r = MathF.Abs(sphere.Radius);
                if (InBand(centre, centre.Y - r, centre.Y + r, groundY, headroom) && Near(Pose2.Flat(centre), r, min, max))
                    map.AddDisc(Pose2.Flat(centre), r);
                break;
            }
        }
    }

    private void AddUpright(SceneObject obj, Vector3 localCentre, float radius, float height, float groundY, float headroom, Vector2 min, Vector2 max, ObstacleMap map)
    {
        var up = obj.Up;
        var centre = obj.TransformPoint(localCentre);
        radius = MathF.Abs(radius);
        if (up.Y > 0.95f)
        {
            var half = MathF.Abs(height) / 2f;
            if (InBand(centre, centre.Y - half, centre.Y + half, groundY, headroom) && Near(Pose2.Flat(centre), radius, min, max))
                map.AddDisc(Pose2.Flat(centre), radius);
            return;
        }

        // Lying down or tilted: its bounding box will do.
        AddBox(centre, obj.Rotation, new Vector3(radius, MathF.Abs(height) / 2f, radius), groundY, headroom, min, max, map);
    }

    // Whether something spanning lowY … highY over centre reaches into the car's height band on
    // the floor beneath it: above the skin of that floor and below the roof of a car standing on it.
    private bool InBand(Vector3 centre, float lowY, float highY, float groundY, float headroom)
    {
        var floor = FloorUnder(centre.X, centre.Z, lowY, groundY);
        return highY > floor + GroundSkin && lowY < floor + headroom;
    }

    private void AddBox(Vector3 centre, Quaternion rotation, Vector3 half, float groundY, float headroom, Vector2 min, Vector2 max, ObstacleMap map)
    {
        half = Vector3.Abs(half);
        var lowY = float.MaxValue;
        var highY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = centre + Vector3.Transform(local, rotation);
            _corners[i] = w;
            lowY = MathF.Min(lowY, w.Y);
            highY = MathF.Max(highY, w.Y);
        }

        if (!InBand(centre, lowY, highY, groundY, headroom))
            return;
        // The box seen from above, squared to the direction of its own X side.
        var axis3 = Vector3.Transform(Vector3.UnitX, rotation);
        var axis = new Vector2(axis3.X, -axis3.Z);
        if (axis.LengthSquared() < 1e-4f)
        {
            var z3 = Vector3.Transform(Vector3.UnitZ, rotation);
            axis = new Vector2(z3.Z, z3.X);
        }

        axis = Vector2.Normalize(axis);
        var across = new Vector2(-axis.Y, axis.X);
        var c2 = Pose2.Flat(centre);
        float hx = 0f, hy = 0f;
        for (var i = 0; i < 8; i++)
        {
            var d = Pose2.Flat(_corners[i]) - c2;
            hx = MathF.Max(hx, MathF.Abs(Vector2.Dot(d, axis)));
            hy = MathF.Max(hy, MathF.Abs(Vector2.Dot(d, across)));
        }

        if (Near(c2, MathF.Sqrt(hx * hx + hy * hy), min, max))
            map.AddBox(c2, MathF.Atan2(axis.Y, axis.X), hx, hy);
    }

    private static bool Near(Vector2 c, float reach, Vector2 min, Vector2 max) =>
        c.X + reach >= min.X && c.X - reach <= max.X && c.Y + reach >= min.Y && c.Y - reach <= max.Y;
}
