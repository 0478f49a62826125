using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Curbside.Engine.Physics;

/// <summary>
/// Fits a Jitter2 world to our scenes. Jitter2 2.13 starts its broad-phase pair table at a fixed
/// 16384 slots and scans every slot on every step (about 25 µs, more than the rest of a parking
/// scene's step), grows it to at least that again whenever it fills, and offers no setting for it.
/// A parking scene has a few dozen potential pairs at most, so the table starts small and is kept
/// near the size the scene needs (<see cref="FitPairTable"/> after every step), never smaller than
/// its shapes are likely to need, so driving past things does not resize it. Jitter2's automatic
/// tree upkeep is off as well: our scenes are almost wholly static, and reinserting a leaf on every
/// step cost more than the rest of the broad phase.
/// </summary>
internal static class WorldSizing
{
    /// <summary>The fewest slots the table is given (a power of two).</summary>
    public const int PairSlots = 64;

    // Kept between a thirty-second and a quarter full: well short of half, where Jitter2 grows it
    // itself, and with room enough below that a car driving past a few props does not shrink and
    // regrow it (each resize allocates a new table).
    private const int SlotsPerPair = 4;
    private const int ShrinkBelowLoad = 32;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly Action<DynamicTree, int>? Resize = MakeResize();

    /// <summary>Off only while a benchmark builds worlds with Jitter2's default table to compare against.</summary>
    internal static bool SizePairTable { get; set; } = true;

    /// <summary>A new world with the pair table sized; the same call makes the benchmark's bare world.</summary>
    public static World Create() => Create(out _);

    /// <summary>As <see cref="Create()"/>; <paramref name="sized"/> says whether the table really was resized.</summary>
    public static World Create(out bool sized)
    {
        if (Interlocked.Exchange(ref _ahead, null) is { } ahead)
        {
            var made = ahead.GetAwaiter().GetResult();
            if (made.SizeTable == SizePairTable)
            {
                sized = made.Sized;
                return made.World;
            }
        }

        return Make(out sized);
    }

    /// <summary>
    /// The work that makes the process's first world, for the next <see cref="Create()"/> to take
    /// (it waits for it): run it once, soon, on another thread. The first Jitter2 world of a
    /// process takes a dozen milliseconds to set its types up, the next one one. Jitter2 numbers
    /// bodies and shapes process-wide, so this is only done ahead of the first world the process
    /// would make anyway: it is numbered as that one would be. Asked again, it gives work that does nothing.
    /// </summary>
    public static Action MakeFirstAhead()
    {
        if (Interlocked.Exchange(ref _aheadStarted, 1) != 0)
            return static () => { };
        var sizeTable = SizePairTable;
        var made = new TaskCompletionSource<(World, bool, bool)>(TaskCreationOptions.RunContinuationsAsynchronously);
        _ahead = made.Task;
        return () =>
        {
            try
            {
                made.TrySetResult((Make(out var sized, sizeTable), sizeTable, sized));
            }
            catch (Exception e)
            {
                // The first world then says it where it is made.
                made.TrySetException(e);
            }
        };
    }

    private static int _aheadStarted;
    private static Task<(World World, bool SizeTable, bool Sized)>? _ahead;

    private static World Make(out bool sized) => Make(out sized, SizePairTable);

    private static World Make(out bool sized, bool sizeTable)
    {
        var world = new World();
        world.DynamicTree.EnableAutomaticOptimization = false;
        sized = sizeTable && Shrink(world);
        return world;
    }

    /// <summary>True when the table was resized; false leaves Jitter2's default, which is slower but correct.</summary>
    public static bool Shrink(World world)
    {
        // Only an empty table may be swapped: its pairs would be lost otherwise.
        if (Resize is null || PairsField?.GetValue(world.DynamicTree) is not { } pairs ||
            pairs.GetType().GetField("Slots") is not { } slotsField ||
            pairs.GetType().GetField("count", BindingFlags.NonPublic | BindingFlags.Instance) is not { } countField ||
            slotsField.GetValue(pairs) is not Array slots || countField.GetValue(pairs) is not 0 ||
            slots.Length <= PairSlots)
            return false;
        slotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairSlots));
        return true;
    }

    /// <summary>
    /// Resizes the pair table of a world made by <see cref="Create()"/> to fit the pairs it holds now,
    /// when it has drifted far from that (a scene loaded, or many bodies came close), never below
    /// room for <paramref name="floorPairs"/>. Between steps only; costs two reads when nothing
    /// needs doing.
    /// </summary>
    public static void FitPairTable(World world, int floorPairs = 0)
    {
        if (!SizePairTable || Resize is null)
            return;
        var (slots, count) = world.DynamicTree.HashSetInfo;
        var want = SlotsFor(Math.Max(count, floorPairs));
        if (slots < want || (slots > want && slots > count * ShrinkBelowLoad))
            Resize(world.DynamicTree, want);
    }

    private static readonly FieldInfo? SleepingIslandsField =
        typeof(World).GetField("inactivateIslands", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// Gives Jitter2's list of islands falling asleep in one step room for <paramref name="bodies"/>,
    /// so the step in which a stage's props settle does not grow it. Quietly nothing when that
    /// private list is not there (a newer Jitter2): it then grows once, as before. True when it was there.
    /// </summary>
    public static bool ReserveSleepingIslands(World world, int bodies)
    {
        if (SleepingIslandsField?.GetValue(world) is not Stack<(Island, bool)> islands)
            return false;
        islands.EnsureCapacity(bodies);
        return true;
    }

    /// <summary>
    /// The pairs a table is kept ready for in a world of <paramref name="proxies"/> shapes: a car
    /// driving past props, or props settling at load, came to at most about one and a half pairs a
    /// shape on our stages, so a resize (a new table) while driving stays rare.
    /// </summary>
    public static int FloorPairs(int proxies) => 2 * proxies;

    /// <summary>The slots a table of <paramref name="pairs"/> pairs is given.</summary>
    public static int SlotsFor(int pairs) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(PairSlots, pairs * SlotsPerPair));

    // tree.potentialPairs.Resize(size), a private method of an internal class, called directly
    // (compiling an expression for it cost start-up a few tens of milliseconds). Its members are
    // looked up first: a Jitter2 without them leaves the table to Jitter2.
    private static Action<DynamicTree, int>? MakeResize()
    {
        if (PairsField?.FieldType is not { } pairs || pairs.AssemblyQualifiedName?.StartsWith(PairSetType + ",", StringComparison.Ordinal) != true ||
            pairs.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]) is null)
            return null;
        return static (tree, size) => ResizePairs(PairsField!.GetValue(tree)!, size);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void ResizePairs([UnsafeAccessorType(PairSetType)] object pairs, int size);

    private const string PairSetType = "Jitter2.Collision.PairHashSet, Jitter2";
}
