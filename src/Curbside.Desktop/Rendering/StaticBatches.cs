using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Scenes;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Static geometry merged into few meshes per batch kind, in chunks of neighbouring objects so a
/// chunk out of view is skipped whole. Rebuilt whenever the set of static renderers changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const int ChunkVertices = 1536;

    private readonly List<Component> _ordered = new(512);
    private readonly List<GpuMesh>[] _batches = [[], [], []];

    /// <summary>How often the batches were rebuilt (a scene load or a stage switch each).</summary>
    public int Rebuilds { get; private set; }

    public List<GpuMesh> Of(StaticBatchKind kind) => _batches[(int)kind];

    public void Rebuild(StaticSet statics)
    {
        Clear();

        // Neighbours share chunks, so a chunk out of view can be skipped whole.
        _ordered.Clear();
        _ordered.AddRange(statics.Items);
        _ordered.Sort(static (a, b) => CellOf(a).CompareTo(CellOf(b)));
        var data = new[] { new MeshData(), new MeshData(), new MeshData() };
        foreach (var c in _ordered)
        {
            var kind = (int)StaticSet.KindOf(c);
            ShapeMeshes.Of(data[kind], c, c.SceneObject.WorldMatrix);
            // Measured on the software rasterizer: one huge draw is slower than several of ~1.5k vertices.
            if (data[kind].VertexCount >= ChunkVertices)
            {
                _batches[kind].Add(new GpuMesh(data[kind]));
                data[kind].Clear();
            }
        }

        for (var i = 0; i < data.Length; i++)
        {
            if (data[i].VertexCount > 0)
                _batches[i].Add(new GpuMesh(data[i]));
        }

        statics.MarkBuilt();
        Rebuilds++;
    }

    private static long CellOf(Component c)
    {
        const float cell = 24f;
        var p = c.SceneObject.Position;
        var x = (long)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / cell);
        var z = (long)MathF.Floor(Math.Clamp(p.Z, -1e6f, 1e6f) / cell);
        return (x << 32) + z;
    }

    private void Clear()
    {
        foreach (var list in _batches)
        {
            foreach (var chunk in list)
                chunk.Dispose();
            list.Clear();
        }
    }

    public void Dispose() => Clear();
}
