/*
 * Checks when StaticSet asks for a rebuild and which batch each renderer belongs to. A frame is
 * BeginFrame followed by an Add for each active renderer; Changed then compares that set with the
 * one last confirmed by MarkBuilt.
 */
using Curbside.Desktop.Rendering;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Game.Props;

namespace Curbside.Desktop.Tests.Rendering;

public class StaticSetTests
{
    [Fact]
    public void Changed_OnlyWhenTheActiveSetDiffers_FromTheBuiltOne()
    {
        var a = new ShapeRenderer { Static = true };
        var b = new ShapeRenderer { Static = true };
        var set = new StaticSet();
        Frame(set, a, b);
        // Nothing has been built yet, so the first frame with renderers counts as changed.
        Assert.True(set.Changed);
        // Makes this frame's set the baseline for the comparisons that follow.
        set.MarkBuilt();

        Frame(set, a, b);
        Assert.False(set.Changed);

        // A stage switched off one of them.
        Frame(set, a);
        Assert.True(set.Changed);
        set.MarkBuilt();

        // The same count made of other renderers still needs a rebuild.
        Frame(set, b);
        Assert.True(set.Changed);
    }

    /// <summary>
    /// Expected batches are passed as enum names and matched against KindOf's ToString. The rows
    /// also fix the defaults: a bay marking is emissive unless told otherwise, while a road marking
    /// is lit without a shadow.
    /// </summary>
    public static TheoryData<Component, string> Kinds => new()
    {
        { new ShapeRenderer(), nameof(StaticBatchKind.Lit) },
        { new ShapeRenderer { CastShadow = false }, nameof(StaticBatchKind.LitNoShadow) },
        { new ShapeRenderer { Emissive = true }, nameof(StaticBatchKind.Emissive) },
        { new BayMarking(), nameof(StaticBatchKind.Emissive) },
        { new BayMarking { Emissive = false }, nameof(StaticBatchKind.LitNoShadow) },
        { new RoadMarking(), nameof(StaticBatchKind.LitNoShadow) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KindOf_PutsEachRendererInItsBatch(Component component, string expected) =>
        Assert.Equal(expected, StaticSet.KindOf(component).ToString());

    private static void Frame(StaticSet set, params Component[] items)
    {
        set.BeginFrame();
        foreach (var c in items)
            set.Add(c);
    }
}
