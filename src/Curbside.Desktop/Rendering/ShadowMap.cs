using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>The sun's depth map: a square depth texture over the ground the camera looks at.</summary>
internal sealed class ShadowMap : IDisposable
{
    private const float Extent = 64f;

    private readonly RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        _target = LoadTarget(size);
    }

    public int Size { get; }

    public Texture2D Depth => _target.Depth;

    /// <summary>What the sun sees in the last pass.</summary>
    public Frustum Light { get; private set; }

    /// <summary>
    /// Renders the depth of what <paramref name="drawWorld"/> draws from the sun; returns the
    /// light's view-projection matrix for the lit pass.
    /// </summary>
    public Matrix4x4 Render(Vector3 position, Vector3 forward, Vector3 toSun, Action drawWorld)
    {
        // Centre the shadow box where the camera looks at the ground, not too far off.
        var distance = forward.Y < -0.05f ? Math.Clamp(-position.Y / forward.Y, 4f, 40f) : 20f;
        var centre = position + forward * distance;
        centre.Y = 0;
        var up = MathF.Abs(toSun.Y) > 0.98f ? -Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D(centre + toSun * 90f, centre, up, Extent, CameraProjection.Orthographic);
        Light = Frustum.Orthographic(lightCam.Position, centre, up, Extent, 0.01f, 1000f);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        drawWorld();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, projection);
    }

    private static RenderTexture2D LoadTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size };
        target.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        return target;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
