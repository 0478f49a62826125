using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>Draws uploaded meshes with a material and a world transform, counting the draw calls.</summary>
internal sealed class MeshPainter
{
    /// <summary>Mesh draw calls since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    public void Draw(GpuMesh? mesh, Material material, Matrix4x4 world)
    {
        if (mesh is null || mesh.IsEmpty)
            return;
        mesh.Draw(material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }
}
