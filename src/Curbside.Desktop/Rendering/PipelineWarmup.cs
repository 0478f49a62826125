using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Has the software rasterizer build, ahead of the first 3D frame, the pipelines that frame
/// draws with: the sun's depth pass, the lit world, flat shapes and text. Mesa's llvmpipe makes
/// each one the first time a draw uses it, a few milliseconds apiece even when its code is
/// cached; start-up does it here while the game is still being built on another thread. Every
/// draw lies outside what it is drawn into, so no pixel changes.
/// </summary>
internal static class PipelineWarmup
{
    public static void Run(ShadowMap shadow, LitMaterial lit, bool shadows)
    {
        ArgumentNullException.ThrowIfNull(shadow);
        ArgumentNullException.ThrowIfNull(lit);
        var data = new MeshData();
        // Laid out like every world mesh (positions, normals, colours), far behind the views below.
        data.Triangle(new Vector3(0, 0, 0), new Vector3(0.1f, 0, 0), new Vector3(0, 0.1f, 0), Engine.Ui.Color.White);
        using var mesh = new GpuMesh(data);
        var away = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 50));
        if (shadows)
        {
            shadow.BeginUntouched(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 10f, CameraProjection.Orthographic));
            mesh.Draw(lit.Depth, away);
            shadow.End();
        }

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 50f, CameraProjection.Perspective));
        mesh.Draw(lit.Lit, away);
        Raylib.EndMode3D();

        // Flat shapes, then text: raylib's fonts are grey-and-alpha atlases, filtered.
        Raylib.DrawRectangle(-8, -8, 4, 4, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.DrawTexture(texture, -8, -8, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }
}
