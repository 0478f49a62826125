using System.Numerics;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// The surfaces a car drives on besides the ground: a ramp (a slab tilted no steeper than a car
/// park's ramp) whose low or high end meets a floor the car is on, and a flat deck whose edge
/// meets the top of such a ramp, and so on up. A building or a raised stand that no ramp reaches
/// stays an obstacle, however flat its top.
/// </summary>
public sealed partial class StageObstacles
{
    // Steeper than this is a wall or a loading chute, not a ramp a car drives up.
    private static readonly float MaxSlopeCos = MathF.Cos(15f * MathF.PI / 180f);

    // Flatter than this is a floor; steeper, a ramp with a low end and a high end.
    private static readonly float FlatCos = MathF.Cos(1f * MathF.PI / 180f);

    // A surface narrower than this (a wall, a beam, a kerb) is nothing to drive on.
    private const float LeastHalfSpan = 1f;

    // How far apart two floors may be in height and on the ground and still join.
    private const float JoinHeight = 0.15f;
    private const float JoinReach = 0.5f;

    private readonly List<DriveSurface> _candidates = [];
    private readonly List<DriveSurface> _surfaces = [];

    /// <summary>The top face of a box: its centre, its upward normal and its two half axes along the face.</summary>
    private readonly record struct DriveSurface(Collider Collider, Vector3 Top, Vector3 Normal, Vector3 AxisA, Vector3 AxisB)
    {
        public bool Tilted => Normal.Y < FlatCos;

        // The mid-points of the top face's lowest and highest edges.
        public Vector3 LowEnd => Slope.Y >= 0f ? Top - Slope : Top + Slope;

        public Vector3 HighEnd => Slope.Y >= 0f ? Top + Slope : Top - Slope;

        // The half axis along which the face climbs.
        private Vector3 Slope => MathF.Abs(AxisA.Y) >= MathF.Abs(AxisB.Y) ? AxisA : AxisB;

        /// <summary>Whether (x, z) lies over the face, grown by <paramref name="grow"/> on every side.</summary>
        public bool Covers(float x, float z, float grow)
        {
            var d = new Vector2(x - Top.X, z - Top.Z);
            return Within(d, AxisA, grow) && Within(d, AxisB, grow);
        }

        /// <summary>The face's height over (x, z).</summary>
        public float HeightAt(float x, float z) => Top.Y - ((Normal.X * (x - Top.X)) + (Normal.Z * (z - Top.Z))) / Normal.Y;

        private static bool Within(Vector2 d, Vector3 axis, float grow)
        {
            var flat = new Vector2(axis.X, axis.Z);
            var half = flat.Length();
            return half < 1e-4f || MathF.Abs(Vector2.Dot(d, flat / half)) <= half + grow;
        }
    }

    private bool IsSurface(Collider c)
    {
        foreach (var s in _surfaces)
        {
            if (s.Collider == c)
                return true;
        }

        return false;
    }

    // Picks out the ramps and decks a car on the floor at groundY can reach.
    private void FindSurfaces(float groundY)
    {
        _candidates.Clear();
        _surfaces.Clear();
        foreach (var c in _solids)
        {
            if (c is BoxCollider box && Face(box) is { } face)
                _candidates.Add(face);
        }

        for (var grown = true; grown && _candidates.Count > 0;)
        {
            grown = false;
            for (var i = _candidates.Count - 1; i >= 0; i--)
            {
                if (!Reached(_candidates[i], groundY))
                    continue;
                _surfaces.Add(_candidates[i]);
                _candidates.RemoveAt(i);
                grown = true;
            }
        }

        _candidates.Clear();
    }

    private static DriveSurface? Face(BoxCollider box)
    {
        var obj = box.SceneObject;
        var rotation = obj.Rotation;
        var half = Vector3.Abs(box.Size) / 2f;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var sign = up.Y < 0f ? -1f : 1f;
        up *= sign;
        if (up.Y < MaxSlopeCos)
            return null;
        var a = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
        var b = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
        if (new Vector2(a.X, a.Z).Length() < LeastHalfSpan || new Vector2(b.X, b.Z).Length() < LeastHalfSpan)
            return null;
        return new DriveSurface(box, obj.TransformPoint(box.Center) + up * half.Y, up, a, b);
    }

    // A ramp is reached where one of its ends meets the start's floor or a reached surface (a deck,
    // or the eased end of a ramp); a flat deck where its edge meets an end of a reached ramp at its
    // own height.
    private bool Reached(in DriveSurface s, float groundY)
    {
        if (s.Tilted)
            return MeetsFloor(s.LowEnd, groundY) || MeetsFloor(s.HighEnd, groundY);
        foreach (var r in _surfaces)
        {
            if (!r.Tilted)
                continue;
            foreach (var end in (ReadOnlySpan<Vector3>)[r.LowEnd, r.HighEnd])
            {
                if (MathF.Abs(end.Y - s.Top.Y) <= JoinHeight && s.Covers(end.X, end.Z, JoinReach))
                    return true;
            }
        }

        return false;
    }

    private bool MeetsFloor(Vector3 end, float groundY)
    {
        if (MathF.Abs(end.Y - groundY) <= JoinHeight)
            return true;
        foreach (var r in _surfaces)
        {
            if (r.Covers(end.X, end.Z, JoinReach) && MathF.Abs(end.Y - r.HeightAt(end.X, end.Z)) <= JoinHeight)
                return true;
        }

        return false;
    }

    // The floor a thing at (x, z) whose bottom is at lowY stands over: the highest reached surface
    // under it that is not above its bottom, or the start's floor.
    private float FloorUnder(float x, float z, float lowY, float groundY)
    {
        var floor = groundY;
        foreach (var s in _surfaces)
        {
            if (!s.Covers(x, z, 0f))
                continue;
            var y = s.HeightAt(x, z);
            if (y > floor && y <= lowY + JoinHeight)
                floor = y;
        }

        return floor;
    }
}
