using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Static geometry merged into few meshes per batch kind, in chunks of neighbouring objects so a
/// chunk out of view is skipped whole. Standing cars are baked in too (their meshes from
/// <see cref="MeshCache"/>). Rebuilt whenever the set of static renderers changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const int ChunkVertices = 1536;

    private readonly List<Component> _ordered = new(512);
    private readonly List<GpuMesh>[] _batches = [[], [], []];

    /// <summary>How often the batches were rebuilt (a scene load or a stage switch each).</summary>
    public int Rebuilds { get; private set; }

    public List<GpuMesh> Of(StaticBatchKind kind) => _batches[(int)kind];

    public void Rebuild(StaticSet statics, MeshCache meshes)
    {
        Clear();

        // Neighbours share chunks, so a chunk out of view can be skipped whole.
        _ordered.Clear();
        _ordered.AddRange(statics.Items);
        _ordered.Sort(static (a, b) => CellOf(a).CompareTo(CellOf(b)));
        var data = new[] { new MeshData(), new MeshData(), new MeshData() };
        foreach (var c in _ordered)
        {
            if (c is CarModel car)
            {
                var gpu = meshes.CarGpuFor(car.Spec);
                CarBake.Append(gpu.Meshes, gpu.Spec, car, car.SceneObject.WorldMatrix,
                    data[(int)StaticBatchKind.Lit], data[(int)StaticBatchKind.LitNoShadow], data[(int)StaticBatchKind.Emissive]);
            }
            else
            {
                ShapeMeshes.Of(data[(int)StaticSet.KindOf(c)], c, c.SceneObject.WorldMatrix);
            }

            for (var kind = 0; kind < data.Length; kind++)
                Flush(data[kind], kind, ChunkVertices);
        }

        for (var kind = 0; kind < data.Length; kind++)
            Flush(data[kind], kind, 1);
        statics.MarkBuilt();
        Rebuilds++;
    }

    // Measured on the software rasterizer: one huge draw is slower than several of ~1.5k vertices.
    private void Flush(MeshData data, int kind, int atVertices)
    {
        if (data.VertexCount < atVertices)
            return;
        _batches[kind].Add(new GpuMesh(data));
        data.Clear();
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
