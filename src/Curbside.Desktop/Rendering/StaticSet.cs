using System.Runtime.CompilerServices;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Game.Props;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The static renderers active this frame, and whether the set changed since the merged
/// batches were built (a stage switched on, a scene loaded).
/// </summary>
internal sealed class StaticSet
{
    private long _builtSignature = long.MinValue;
    private long _signature;

    public List<Component> Items { get; } = new(512);

    public void BeginFrame()
    {
        Items.Clear();
        _signature = 17;
    }

    public void Add(Component c)
    {
        Items.Add(c);
        _signature = unchecked(_signature * 31 + RuntimeHelpers.GetHashCode(c));
    }

    /// <summary>True when the set differs from the one last marked as built.</summary>
    public bool Changed => unchecked(_signature + Items.Count * 7919L) != _builtSignature;

    public void MarkBuilt() => _builtSignature = unchecked(_signature + Items.Count * 7919L);

    public static bool IsStatic(Component c) => c switch
    {
        ShapeRenderer s => s.Static,
        BayMarking b => b.Static,
        RoadMarking r => r.Static,
        _ => false,
    };

    /// <summary>Which merged batch a static renderer goes to.</summary>
    public static StaticBatchKind KindOf(Component c) => c switch
    {
        ShapeRenderer { Emissive: true } => StaticBatchKind.Emissive,
        ShapeRenderer { CastShadow: false } => StaticBatchKind.LitNoShadow,
        ShapeRenderer => StaticBatchKind.Lit,
        BayMarking { Emissive: true } => StaticBatchKind.Emissive,
        RoadMarking { Emissive: true } => StaticBatchKind.Emissive,
        _ => StaticBatchKind.LitNoShadow,
    };
}

internal enum StaticBatchKind
{
    Lit,
    LitNoShadow,
    Emissive,
}
