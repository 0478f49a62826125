using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The sun's depth map: a square depth texture over the ground the camera looks at (placed by
/// <see cref="ShadowView"/>), drawn whole or only in part.
/// </summary>
internal sealed class ShadowMap : IShadowFootprint, IDisposable
{
    private readonly RenderTexture2D _target;
    private readonly ShadowView _view;
    private bool _scissored;

    public ShadowMap(int size)
    {
        Size = size;
        _view = new ShadowView(size);
        _target = LoadTarget(size);
    }

    public int Size { get; }

    public Texture2D Depth => _target.Depth;

    /// <summary>What the sun sees from where the map lies now.</summary>
    public Frustum Light => _view.Light;

    /// <inheritdoc cref="ShadowView.Place"/>
    public bool Place(Vector3 position, Vector3 forward, Vector3 toSun) => _view.Place(position, forward, toSun);

    /// <summary>
    /// Renders the depth of what <paramref name="drawWorld"/> draws from the sun, all of it;
    /// returns the light's view-projection matrix for the lit pass.
    /// </summary>
    public Matrix4x4 Render(Vector3 position, Vector3 forward, Vector3 toSun, Action drawWorld)
    {
        Place(position, forward, toSun);
        var lightVp = Begin(null);
        drawWorld();
        End();
        return lightVp;
    }

    /// <summary>
    /// Starts drawing depth into the whole map, or only into <paramref name="part"/> (cleared
    /// first, the rest kept); returns the light's view-projection matrix for the lit pass.
    /// </summary>
    public Matrix4x4 Begin(ShadowRect? part)
    {
        Raylib.BeginTextureMode(_target);
        if (part is { } r)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
            _scissored = true;
        }

        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(_view.Camera);
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    /// <summary>Starts drawing into the map through <paramref name="camera"/> with nothing cleared (start-up's <see cref="PipelineWarmup"/>); end with <see cref="End"/>.</summary>
    public void BeginUntouched(Camera3D camera)
    {
        Raylib.BeginTextureMode(_target);
        Raylib.BeginMode3D(camera);
    }

    public void End()
    {
        Raylib.EndMode3D();
        if (_scissored)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissored = false;
        }

        Raylib.EndTextureMode();
    }

    public ShadowRect Footprint(in CasterDraw draw) => _view.Footprint(draw.Mesh.Min, draw.Mesh.Max, draw.World);

    public ShadowRect Footprint(Vector3 min, Vector3 max, in Matrix4x4 world) => _view.Footprint(min, max, world);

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
