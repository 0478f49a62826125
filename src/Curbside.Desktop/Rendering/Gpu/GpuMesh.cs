/*
 * Copies mesh data into raylib's unmanaged arrays, uploads it and holds the resulting handle until
 * disposal. The loaded flag is set only after an upload, and both drawing and disposal check it,
 * so they skip an empty or disposed mesh.
 */
using Curbside.Desktop.Rendering.Meshes;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>A mesh uploaded to the GPU. Empty meshes are never uploaded and draw nothing.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _loaded;

    public GpuMesh(MeshData data)
    {
        VertexCount = data.VertexCount;
        (Min, Max) = data.Bounds();
        if (data.VertexCount == 0)
            return;
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var v = mesh.VerticesAs<System.Numerics.Vector3>();
        var n = mesh.NormalsAs<System.Numerics.Vector3>();
        var c = mesh.ColorsAs<Color>();
        // Normals and colours are read at the position's index, so each needs at least VertexCount
        // entries.
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var q = data.Normals[i];
            var k = data.Colors[i];
            v[i] = p;
            n[i] = q;
            c[i] = new Color(k.R, k.G, k.B, k.A);
        }

        // The upload writes the buffer ids into this struct, so it is copied to the field only
        // afterwards.
        Raylib.UploadMesh(ref mesh, false);
        _mesh = mesh;
        _loaded = true;
    }

    public int VertexCount { get; }

    /// <summary>Bounds of the vertices as uploaded (world space for merged static chunks).</summary>
    public System.Numerics.Vector3 Min { get; }

    public System.Numerics.Vector3 Max { get; }

    public bool IsEmpty => !_loaded;

    /// <summary>
    /// Expects the matrix already transposed from System.Numerics' row-vector layout, as
    /// MeshPainter does.
    /// </summary>
    public void Draw(Material material, System.Numerics.Matrix4x4 raylibTransform)
    {
        if (_loaded)
            Raylib.DrawMesh(_mesh, material, raylibTransform);
    }

    public void Dispose()
    {
        if (!_loaded)
            return;
        // Cleared first, so a second Dispose returns early instead of unloading twice.
        _loaded = false;
        Raylib.UnloadMesh(_mesh);
    }
}
