using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Curbside.Engine.Physics;

/// <summary>
/// The colliders a few short rays near one place can hit, found with one walk of the tree in a box
/// a little larger than asked, and kept while later asks fit inside it and the world keeps its
/// colliders. While kinematic bodies (moving platforms) exist they are looked up again every few
/// asks, so one moving in is seen; otherwise every few times that many.
/// </summary>
internal sealed class RayCandidates(float margin, int keepFor)
{
    private const int StillWorldFactor = 4;

    // Room for a lot's worth of nearby colliders, so gathering never grows the list while driving.
    private readonly List<ColliderEntry> _entries = new(32);
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);
    private int _age;
    private int _version = -1;
    // Beside each entry, what a ray needs of it: static boxes keep their pose here, so casting reads
    // one flat array instead of walking from each entry to its body.
    private Target[] _targets = new Target[32];
    private int _staticPoses = -1;
    private bool _mayHoldRemoved;
    // Every candidate is a static box lined up with the world's axes (the usual lot): four rays
    // can then be cast in lanes from start to end.
    private bool _allLevelBoxes;

    public List<ColliderEntry> Entries => _entries;

    /// <summary>True when the entry at <paramref name="index"/> belongs to a rigid body (something that moves).</summary>
    public bool OnABody(int index) => _targets[index].OnBody;

    public void Refresh(PhysicsWorld world, Vector3 min, Vector3 max, RayFilter filter)
    {
        var inside = min.X >= _min.X && min.Y >= _min.Y && min.Z >= _min.Z &&
                     max.X <= _max.X && max.Y <= _max.Y && max.Z <= _max.Z;
        var keep = world.HasKinematicBodies ? keepFor : keepFor * StillWorldFactor;
        if (inside && _age < keep && _version == world.StructureVersion)
        {
            _age++;
            // Left unsynced, something may have been removed since the gather: the casts look at each entry then.
            _mayHoldRemoved = world.SyncPending;
            if (_staticPoses != world.StaticPoseVersion)
                Place(world);
            return;
        }

        Gather(world, min, max, filter);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Gather(PhysicsWorld world, Vector3 min, Vector3 max, RayFilter filter)
    {
        _min = min - new Vector3(margin);
        _max = max + new Vector3(margin);
        _age = 0;
        world.GatherRayCandidates(_min, _max, filter, _entries);
        _version = world.StructureVersion;
        _mayHoldRemoved = false;
        Place(world);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Place(PhysicsWorld world)
    {
        _staticPoses = world.StaticPoseVersion;
        var entries = _entries;
        if (_targets.Length < entries.Count)
            _targets = new Target[entries.Count * 2];
        var level = true;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            ref var t = ref _targets[i];
            t.OnBody = entry.Body?.RigidBody is not null;
            t.Kind = entry.HalfExtents is null ? TargetKind.Shape : entry.Body!.IsStatic ? TargetKind.StaticBox : TargetKind.Box;
            if (t.Kind != TargetKind.StaticBox)
            {
                level = false;
                continue;
            }

            t.Half = entry.HalfExtents!.Value;
            PhysicsWorld.RayBoxPose(entry, out t.Center, out t.Rotation, out t.Undo, out t.Aligned);
            level &= t.Aligned;
        }

        _allLevelBoxes = level;
    }

    /// <summary>True when <see cref="CastFour"/> may take this step's rays (right after <see cref="Refresh"/>).</summary>
    public bool CastsInLanes => _allLevelBoxes;

    /// <summary>
    /// <see cref="Cast"/> for four rays, one to a lane, when <see cref="CastsInLanes"/>: the same
    /// candidates in the same order and the same sums, so the same hits to the bit. Lanes of the
    /// returned hit indices are -1 where a ray found nothing; there the distance and normal are zero.
    /// </summary>
    public Vector128<int> CastFour(Vector128<float> ox, Vector128<float> oy, Vector128<float> oz, Vector3 direction, float maxDistance,
        out Vector128<float> distance, out Vector128<float> nx, out Vector128<float> ny, out Vector128<float> nz)
    {
        var zero = Vector128<float>.Zero;
        var hit = Vector128.Create(-1);
        distance = zero;
        nx = zero;
        ny = zero;
        nz = zero;
        var entries = _entries;
        var targets = _targets;
        var far = Vector128.Create(maxDistance);
        for (var i = 0; i < entries.Count; i++)
        {
            ref var t = ref targets[i];
            if (_mayHoldRemoved && entries[i].Removed)
                continue;
            // As PhysicsWorld.CastBoxFour for a box lined up with the axes: the rays' starts less its centre.
            var found = RayBox.CastFour(ox - Vector128.Create(t.Center.X), oy - Vector128.Create(t.Center.Y), oz - Vector128.Create(t.Center.Z),
                direction, t.Half, out var lx, out var ly, out var lz, out var lambda);
            if (found == Vector128<int>.Zero)
                continue;
            // Each lane keeps its nearest hit so far, as the rays one by one do.
            var bound = Vector128.ConditionalSelect(Vector128.GreaterThanOrEqual(hit, Vector128<int>.Zero).AsSingle(), distance, far);
            var take = found.AsSingle() & Vector128.GreaterThanOrEqual(lambda, zero) & Vector128.LessThan(lambda, bound);
            distance = Vector128.ConditionalSelect(take, lambda, distance);
            nx = Vector128.ConditionalSelect(take, lx, nx);
            ny = Vector128.ConditionalSelect(take, ly, ny);
            nz = Vector128.ConditionalSelect(take, lz, nz);
            hit = Vector128.ConditionalSelect(take.AsInt32(), Vector128.Create(i), hit);
        }

        return hit;
    }

    /// <summary>
    /// As <see cref="PhysicsWorld.RaycastAmong(List{ColliderEntry}, ReadOnlySpan{Vector3}, Vector3, float, Span{float}, Span{Vector3}, Span{int})"/>
    /// among these candidates, right after <see cref="Refresh"/>; the same sums, so the same hits to the bit.
    /// </summary>
    public void Cast(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        var count = origins.Length;
        if (distance.Length < count || normal.Length < count || hit.Length < count)
            throw new ArgumentException("one result per ray");
        for (var r = 0; r < count; r++)
            hit[r] = -1;
        var entries = _entries;
        var targets = _targets;
        for (var i = 0; i < entries.Count; i++)
        {
            ref var t = ref targets[i];
            if (_mayHoldRemoved && entries[i].Removed)
                continue;
            if (t.Kind == TargetKind.StaticBox)
                PhysicsWorld.CastBox(i, t.Center, t.Rotation, t.Undo, t.Aligned, t.Half, origins, direction, maxDistance, distance, normal, hit);
            else
                CastMoving(i, entries[i], t.Kind, origins, direction, maxDistance, distance, normal, hit);
        }
    }

    // Bodies and shapes other than boxes are rarely under a wheel: out of line, so the usual cast stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void CastMoving(int i, ColliderEntry entry, TargetKind kind, ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance,
        Span<float> distance, Span<Vector3> normal, Span<int> hit)
    {
        if (kind == TargetKind.Box)
        {
            PhysicsWorld.RayBoxPose(entry, out var center, out var rot, out var undo, out var aligned);
            PhysicsWorld.CastBox(i, center, rot, undo, aligned, entry.HalfExtents!.Value, origins, direction, maxDistance, distance, normal, hit);
        }
        else
        {
            PhysicsWorld.CastShape(i, entry, origins, direction, maxDistance, distance, normal, hit);
        }
    }

    private enum TargetKind : byte
    {
        StaticBox,
        Box,
        Shape,
    }

    private struct Target
    {
        public Vector3 Center;
        public Quaternion Rotation;
        public Quaternion Undo;
        public Vector3 Half;
        public TargetKind Kind;
        public bool Aligned;
        public bool OnBody;
    }

    /// <summary>The nearest hit among the candidates; <paramref name="direction"/> need not be normalised.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-6f) || !(maxDistance > 0f))
            return false;
        return PhysicsWorld.RaycastAmong(_entries, origin, direction / len, maxDistance, out hit);
    }
}
