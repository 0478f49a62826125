using System.Numerics;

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

    public List<ColliderEntry> Entries => _entries;

    public void Refresh(PhysicsWorld world, Vector3 min, Vector3 max, RayFilter filter)
    {
        var inside = min.X >= _min.X && min.Y >= _min.Y && min.Z >= _min.Z &&
                     max.X <= _max.X && max.Y <= _max.Y && max.Z <= _max.Z;
        var keep = world.HasKinematicBodies ? keepFor : keepFor * StillWorldFactor;
        if (inside && _age < keep && _version == world.StructureVersion)
        {
            _age++;
            return;
        }

        _min = min - new Vector3(margin);
        _max = max + new Vector3(margin);
        _age = 0;
        world.GatherRayCandidates(_min, _max, filter, _entries);
        _version = world.StructureVersion;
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
