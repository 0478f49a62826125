using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Curbside.Engine.Physics;

/// <summary>
/// Sizes a Jitter2 world's broad-phase pair table for our scenes. Jitter2 2.13 starts it at a fixed
/// 16384 slots and scans all of them every step (about 25 µs, more than the rest of a parking scene's
/// step), and offers no setting for it; the table still grows by itself when a scene needs more.
/// </summary>
internal static class WorldSizing
{
    /// <summary>Slots a parking scene's potential pairs fit in with room to spare (a power of two).</summary>
    public const int PairSlots = 1024;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>Off only while a benchmark builds worlds with Jitter2's default table to compare against.</summary>
    internal static bool SizePairTable { get; set; } = true;

    /// <summary>A new world with the pair table sized; the same call makes the benchmark's bare world.</summary>
    public static World Create() => Create(out _);

    /// <summary>As <see cref="Create()"/>; <paramref name="sized"/> says whether the table really was resized.</summary>
    public static World Create(out bool sized)
    {
        var world = new World();
        sized = SizePairTable && Shrink(world);
        return world;
    }

    /// <summary>True when the table was resized; false leaves Jitter2's default, which is slower but correct.</summary>
    public static bool Shrink(World world)
    {
        // Only an empty table may be swapped: its pairs would be lost otherwise.
        if (PairsField?.GetValue(world.DynamicTree) is not { } pairs ||
            pairs.GetType().GetField("Slots") is not { } slotsField ||
            pairs.GetType().GetField("count", BindingFlags.NonPublic | BindingFlags.Instance) is not { } countField ||
            slotsField.GetValue(pairs) is not Array slots || countField.GetValue(pairs) is not 0 ||
            slots.Length <= PairSlots)
            return false;
        slotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairSlots));
        return true;
    }
}
