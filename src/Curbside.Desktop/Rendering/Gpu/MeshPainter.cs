using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>
/// Draws uploaded meshes with a material and a world transform, counting the draw calls; or,
/// while recording, only notes what would be drawn (the shadow pass compares frames that way).
/// </summary>
internal sealed class MeshPainter
{
    private List<CasterDraw>? _recording;

    /// <summary>Mesh draw calls since the last <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public void BeginFrame() => DrawCalls = 0;

    /// <summary>From now on draws go into <paramref name="into"/> instead of to the GPU; null draws again.</summary>
    public void Record(List<CasterDraw>? into) => _recording = into;

    public void Draw(GpuMesh? mesh, Material material, Matrix4x4 world)
    {
        if (mesh is null || mesh.IsEmpty)
            return;
        if (_recording is not null)
        {
            _recording.Add(new CasterDraw(mesh, world));
            return;
        }

        mesh.Draw(material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }
}
