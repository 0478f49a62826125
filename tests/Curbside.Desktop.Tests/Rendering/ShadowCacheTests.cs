/*
 * Drives ShadowCache through successive frames and checks the region Plan asks to redraw. Each
 * frame runs BeginFrame, adds its draws to the list that returns, then calls Plan, which compares
 * them with the frame before; a test's first frame therefore only sets the baseline. A null plan
 * means the whole map, ShadowRect.Empty means nothing, and any other rectangle is the part to
 * redraw.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;

namespace Curbside.Desktop.Tests.Rendering;

/// <summary>What of the sun's map a frame draws again: all, the part under what moved, or nothing.</summary>
public class ShadowCacheTests
{
    // Empty meshes are never uploaded, so these need no GPU; only their identity counts here.
    private static readonly GpuMesh Car = new(new MeshData());
    /// <summary>
    /// A second instance, so that draws can differ by mesh as well as by position.
    /// </summary>
    private static readonly GpuMesh Arm = new(new MeshData());

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Cause { FirstFrame, MapMoved, StaticsRebuilt, Invalidated }

    [Theory]
    [InlineData(Cause.FirstFrame)]
    [InlineData(Cause.MapMoved)]
    [InlineData(Cause.StaticsRebuilt)]
    [InlineData(Cause.Invalidated)]
    public void Plan_DrawsTheWholeMap_WhenWhatItHoldsIsNotKnown(Cause cause)
    {
        var cache = new ShadowCache();
        if (cause != Cause.FirstFrame)
        {
            Frame(cache, 1, (Car, 0));
            if (cause == Cause.Invalidated)
                cache.Invalidate();
        }

        // Only the cause under test differs from the baseline: the rebuild count goes from 1 to 2,
        // or the moved flag is set. The car itself stays put, so a null plan cannot come from its
        // movement.
        var plan = Frame(cache, cause == Cause.StaticsRebuilt ? 2 : 1, moved: cause == Cause.MapMoved, (Car, 0));

        Assert.Null(plan);
    }

    [Fact]
    public void Plan_DrawsNothing_WhenNothingMoved()
    {
        var cache = new ShadowCache();
        Frame(cache, 1, (Car, 0), (Arm, 30));

        var plan = Frame(cache, 1, (Car, 0), (Arm, 30));

        Assert.Equal(ShadowRect.Empty, plan);
    }

    [Fact]
    public void Plan_RedrawsWhereAMovedDrawWasAndIs_AndNotWhatStoodStill()
    {
        var cache = new ShadowCache();
        Frame(cache, 1, (Car, 0), (Arm, 300));

        var plan = Frame(cache, 1, (Car, 5), (Arm, 300));

        // The old place must be redrawn too, or the car's former shadow would stay in the map.
        // Texels 0 to 10 and 5 to 15 join into 0 to 15.
        Assert.Equal(Footprints.At(0).Union(Footprints.At(5)), plan);
        Assert.False(plan!.Value.Overlaps(Footprints.At(300)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Plan_RedrawsUnderEveryDraw_WhenOneAppearsOrGoes(bool appears)
    {
        var cache = new ShadowCache();
        (GpuMesh, float)[] one = [(Car, 0)], two = [(Car, 0), (Arm, 300)];
        Frame(cache, 1, appears ? one : two);

        var plan = Frame(cache, 1, appears ? two : one);

        // The car never moves, yet its footprint is expected as well: a changed number of draws
        // gives up on matching them one by one.
        Assert.Equal(Footprints.At(0).Union(Footprints.At(300)), plan);
    }

    [Fact]
    public void Plan_RedrawsBoth_WhenTwoDrawsSwapPlaces()
    {
        var cache = new ShadowCache();
        Frame(cache, 1, (Car, 0), (Arm, 300));

        var plan = Frame(cache, 1, (Arm, 300), (Car, 0));

        // Both draws stand where they stood and only their order changed, so the expected union
        // pins down that draws are matched by their position in the list.
        Assert.Equal(Footprints.At(0).Union(Footprints.At(300)), plan);
    }

    private static ShadowRect? Frame(ShadowCache cache, int rebuilds, params (GpuMesh Mesh, float X)[] draws) =>
        Frame(cache, rebuilds, false, draws);

    private static ShadowRect? Frame(ShadowCache cache, int rebuilds, bool moved, params (GpuMesh Mesh, float X)[] draws)
    {
        var now = cache.BeginFrame();
        foreach (var (mesh, x) in draws)
            now.Add(new CasterDraw(mesh, Matrix4x4.CreateTranslation(x, 0, 0)));
        return cache.Plan(moved, rebuilds, new Footprints());
    }

    // A draw covers ten texels from where it stands.
    private readonly struct Footprints : IShadowFootprint
    {
        public static ShadowRect At(float x) => new((int)x, 0, (int)x + 10, 10);

        public ShadowRect Footprint(in CasterDraw draw) => At(draw.World.Translation.X);
    }
}
