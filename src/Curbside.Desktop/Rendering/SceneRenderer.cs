using System.Numerics;
using Curbside.Desktop.Rendering.Aids;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.Vehicles;
using Curbside.Game.Props;
using Raylib_cs;
using Camera = Curbside.Engine.Rendering.Camera;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the running scenes: sky gradient, a sun shadow map, lit and fogged
/// geometry. Static geometry (standing cars too) is merged into one mesh per batch kind whenever
/// the set of active static renderers changes; moving shapes, driven cars and barriers draw one by one.
/// </summary>
/// <remarks>
/// The pieces: <see cref="DrawList"/> walks the scenes, <see cref="StaticBatches"/> merges the
/// static geometry, <see cref="ShadowMap"/> renders the sun's depth, <see cref="LitMaterial"/>
/// holds the shaders and their uniforms, <see cref="MeshCache"/> the meshes drawn one by one and
/// <see cref="VehicleDrawer"/> cars and trailers.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private const int ShadowSize = 1536;
    private const int LowShadowSize = 768;

    private static readonly SceneEnvironment DefaultEnvironment = new();

    private readonly DrawList _list = new();
    private readonly StaticBatches _batches = new();
    private readonly StaticBatches _resting = new();
    private readonly MeshCache _meshes;
    private readonly MeshPainter _painter = new();
    private readonly AidsPainter _aids = new();
    private readonly GhostPathPainter _ghost = new();
    private readonly RearViewInset _inset = new();
    private readonly ShadowCache _shadowCache = new();
    private readonly Action _drawShadowCasters;
    private readonly Action<string> _log;
    private ShadowMap? _shadow;
    private LitMaterial? _lit;
    private VehicleDrawer? _vehicles;
    private Frustum _view;
    private float _viewY;
    private bool _fromTopView;
    private Matrix4x4 _lightVp = Matrix4x4.Identity;
    private Engine.Vehicles.DrivingAidSettings? _aidSettings;

    public SceneRenderer(Action<string> log)
    {
        _log = log;
        _meshes = new MeshCache(log);
        _drawShadowCasters = () => DrawWorld(shadowPass: true);
    }

    /// <summary>Draw the static geometry one call per object instead of merged (the benchmark's baseline).</summary>
    public bool PerObjectStatics { get; set; }

    /// <summary>How often the merged static batches were rebuilt (a scene load or a stage switch each).</summary>
    public int BatchRebuilds => _batches.Rebuilds + _resting.Rebuilds;

    /// <summary>The active inset camera (the rear view) of the last <see cref="Draw(GameRuntime, int, int)"/>.</summary>
    public Camera? InsetCamera => _list.InsetCamera;

    /// <summary>Keep the sun's map from frame to frame, redrawing only what moved (off: drawn whole every frame).</summary>
    public bool KeepSunMap { get; set; } = true;

    /// <summary>How much of the sun's map the frames drew since this was last reset.</summary>
    public ShadowRedraws ShadowRedraws { get; } = new();

    /// <summary>Draw the driving aids over the world (off: the benchmark's baseline).</summary>
    public bool DrawAids { get; set; } = true;

    /// <summary>How the sun's shadows are drawn (the graphics settings).</summary>
    public Curbside.Game.Settings.ShadowQuality Shadows { get; set; } = Curbside.Game.Settings.ShadowQuality.High;

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCalls => _painter.DrawCalls;

    // Shaders and the shadow map are made when the first 3D thing is drawn: a start screen of
    // only UI reaches the player sooner.
    /// <summary>
    /// Makes the shaders and the shadow map now, and the rasterizer's pipelines for them (the sun's
    /// pass only when <paramref name="shadows"/> are drawn): start-up does it while the game is
    /// still being built. Nothing is done once they are made.
    /// </summary>
    public void PrepareGpu(bool shadows = true)
    {
        if (_lit is not null)
            return;
        EnsureGpu();
        PipelineWarmup.Run(_shadow!, _lit!, shadows);
    }

    private LitMaterial EnsureGpu()
    {
        if (_lit is not null)
            return _lit;
        _shadow = new ShadowMap(ShadowSize);
        _lit = new LitMaterial(_shadow, _log);
        _vehicles = new VehicleDrawer(_meshes, _lit, _painter);
        return _lit;
    }

    /// <summary>Renders the world into the current target (call between BeginDrawing and the UI).</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        _painter.BeginFrame();
        _meshes.ContentRoot = runtime.ContentRoot;
        _list.Collect(runtime);
        _meshes.SceneIs(runtime.Scenes.Active);
        _aidSettings = runtime.Aids;
        Render(_list.Camera, width, height, shadows: true);
        if (DrawAids)
            _inset.Draw(runtime, this, width, height);
    }

    /// <summary>
    /// Renders what the last <see cref="Draw(GameRuntime, int, int)"/> collected through another
    /// camera (the rear-view inset) into the current target, reusing its sun shadows.
    /// </summary>
    public void DrawThrough(Camera camera, int width, int height) => Render(camera, width, height, shadows: false);

    private void Render(Camera? camera, int width, int height, bool shadows)
    {
        // A minimized window has no size to project onto.
        if (width <= 0 || height <= 0)
            return;
        var env = LookLighting.For(_list.Look) ?? _list.Environment ?? DefaultEnvironment;
        var (position, forward, up, fov, near, far) = ViewOf(camera);
        _viewY = position.Y;
        _fromTopView = camera?.SceneObject.GetComponent<TopDownCamera>() is not null;
        if (_list.IsEmpty)
        {
            if (shadows)
                _shadowCache.Invalidate();
            DrawSky(env, forward, fov, width, height);
            return;
        }

        var lit = EnsureGpu();
        if (!PerObjectStatics && _list.Statics.Changed)
            _batches.Rebuild(_list.Statics, _meshes);
        if (!PerObjectStatics && _list.Resting.Changed)
            _resting.Rebuild(_list.Resting, _meshes);

        var toSun = -Vector3.Normalize(env.SunDirection.LengthSquared() > 0 ? env.SunDirection : new Vector3(0, -1, 0));

        _view = Frustum.Perspective(position, forward, up, fov, (float)width / height, near, far);
        // Low shadows draw the sun's view at a smaller size: the nine taps cost next to nothing, the
        // shadow pass's pixels do.
        var size = Shadows == Curbside.Game.Settings.ShadowQuality.Low ? LowShadowSize : ShadowSize;
        if (_shadow!.Size != size)
        {
            _shadow.Dispose();
            _shadow = new ShadowMap(size);
            lit.UseShadowMap(_shadow);
        }

        lit.SetShadows(Shadows != Curbside.Game.Settings.ShadowQuality.Off);
        if (shadows && Shadows != Curbside.Game.Settings.ShadowQuality.Off)
            RenderShadows(position, forward, toSun);
        else if (shadows)
            _shadowCache.Invalidate();

        DrawSky(env, forward, fov, width, height);

        lit.SetFrame(env, toSun, position, _lightVp, LookLighting.LampsShine(_list.Look) ? _list.Lights : null);

        var cam = new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathF.PI / 180f, (double)width / Math.Max(1, height), near, far));
        DrawWorld(shadowPass: false);
        lit.SetEmissive(false);
        if (DrawAids && _aidSettings is { } aids)
            _aids.Draw(_list, aids);
        _ghost.Draw();
        Raylib.EndMode3D();
    }

    // The sun's map as it was last frame, redrawn where something moved (or whole once it moved
    // itself); the baseline's frames (and ours with KeepSunMap off) draw all of it every time.
    private void RenderShadows(Vector3 position, Vector3 forward, Vector3 toSun)
    {
        var shadow = _shadow!;
        var lit = _lit!;
        if (PerObjectStatics || !KeepSunMap)
        {
            _lightVp = shadow.Render(position, forward, toSun, _drawShadowCasters);
            _shadowCache.Invalidate();
            return;
        }

        var moved = shadow.Place(position, forward, toSun);
        var now = _shadowCache.BeginFrame();
        _painter.Record(now);
        DrawMoving(lit.Depth, shadowPass: true);
        _painter.Record(null);
        var part = _shadowCache.Plan(moved, BatchRebuilds, shadow);
        ShadowRedraws.Count(part);
        if (part is { IsEmpty: true })
            return;
        _lightVp = shadow.Begin(part);
        foreach (var d in now)
        {
            if (part is not { } r || r.Overlaps(shadow.Footprint(d)))
                _painter.Draw(d.Mesh, lit.Depth, d.World);
        }

        StaticCasters(_resting.Of(StaticBatchKind.Lit), part);
        StaticCasters(_batches.Of(StaticBatchKind.Lit), part);
        shadow.End();
    }

    private void StaticCasters(List<GpuMesh> chunks, ShadowRect? part)
    {
        var shadow = _shadow!;
        foreach (var chunk in chunks)
        {
            if (!shadow.Light.Intersects(chunk.Min, chunk.Max))
                continue;
            if (part is { } r && !r.Overlaps(shadow.Footprint(chunk.Min, chunk.Max, Matrix4x4.Identity)))
                continue;
            _painter.Draw(chunk, _lit!.Depth, Matrix4x4.Identity);
        }
    }

    private void DrawWorld(bool shadowPass)
    {
        var lit = _lit!;
        var material = shadowPass ? lit.Depth : lit.Lit;
        lit.Tint(UiColor.White);
        if (PerObjectStatics)
        {
            DrawStaticsOneByOne(material, shadowPass);
            DrawMoving(material, shadowPass);
            return;
        }

        // Near to far as far as it is cheap to know, so the rasterizer rejects hidden pixels before
        // shading them: the driven car and what moves near it first, then the standing geometry,
        // then the glowing bits, and the flat paint and ground (under everything) last.
        DrawMoving(material, shadowPass);
        lit.SetEmissive(false);
        Batch(StaticBatchKind.Lit, material, shadowPass ? _shadow!.Light : _view);
        if (shadowPass)
            return;
        lit.SetEmissive(true);
        Batch(StaticBatchKind.Emissive, material, _view);
        lit.SetEmissive(false);
        Batch(StaticBatchKind.LitNoShadow, material, _view);
    }

    // The benchmark's baseline: every static renderer, standing car and prop at rest one call each,
    // culled one by one.
    private void DrawStaticsOneByOne(Material material, bool shadowPass)
    {
        var lit = _lit!;
        foreach (var c in _list.Statics.Items)
        {
            var kind = StaticSet.KindOf(c);
            if (shadowPass && kind != StaticBatchKind.Lit)
                continue;
            var mesh = _meshes.Own(c, static (m, comp) => ShapeMeshes.Of(m, comp, Matrix4x4.Identity));
            var world = c.SceneObject.WorldMatrix;
            if (!Visible(mesh, world, shadowPass))
                continue;
            lit.SetEmissive(!shadowPass && kind == StaticBatchKind.Emissive);
            _painter.Draw(mesh, material, world);
        }

        foreach (var c in _list.Resting.Items)
        {
            if (c is CarModel car)
            {
                if (CarVisible(car, shadowPass))
                    _vehicles!.DrawCar(car, material, shadowPass);
            }
            else if (c is ShapeRenderer shape)
            {
                DrawShape(shape, material, shadowPass);
            }
        }
    }

    // Driven cars and trailers (nearest the camera, so first), barriers, shapes that may move and
    // markings: one call each.
    private void DrawMoving(Material material, bool shadowPass)
    {
        var lit = _lit!;
        var vehicles = _vehicles!;
        foreach (var car in _list.Cars)
        {
            if (CarVisible(car, shadowPass))
                vehicles.DrawCar(car, material, shadowPass);
        }

        foreach (var trailer in _list.Trailers)
            vehicles.DrawTrailer(trailer, material);

        lit.SetEmissive(false);
        foreach (var b in _list.Barriers)
        {
            var world = b.SceneObject.WorldMatrix;
            _painter.Draw(_meshes.Own(b, static (m, comp) => ShapeMeshes.BarrierPost(m, (BoomBarrier)comp, Matrix4x4.Identity)), material, world);
            var arm = Matrix4x4.CreateRotationZ(b.ArmAngle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, b.PostHeight - 0.1f, 0.22f) * world;
            _painter.Draw(_meshes.Arm(b), material, arm);
        }

        foreach (var s in _list.Shapes)
            DrawShape(s, material, shadowPass);

        lit.SetEmissive(false);
        if (shadowPass)
            return;
        foreach (var m in _list.Markings)
        {
            var mesh = _meshes.Own(m, static (mesh, comp) => ShapeMeshes.Of(mesh, comp, Matrix4x4.Identity));
            var world = m.SceneObject.WorldMatrix;
            if (!Visible(mesh, world, shadowPass))
                continue;
            lit.SetEmissive(m is BayMarking { Emissive: true } or RoadMarking { Emissive: true });
            _painter.Draw(mesh, material, world);
        }

        lit.SetEmissive(false);
    }

    private void DrawShape(ShapeRenderer s, Material material, bool shadowPass)
    {
        if (!Shows(s, shadowPass, _viewY, _fromTopView))
            return;
        var mesh = _meshes.Shape(s.Shape, s.Size, s.Color);
        var world = ShapeMeshes.LocalTransform(s) * s.SceneObject.WorldMatrix;
        if (!Visible(mesh, world, shadowPass))
            return;
        _lit!.SetEmissive(!shadowPass && s.Emissive);
        _painter.Draw(mesh, material, world);
    }

    /// <summary>Whether a shape is drawn in this pass, seen from a lens at height <paramref name="viewY"/>.</summary>
    public static bool Shows(ShapeRenderer s, bool shadowPass, float viewY, bool fromTopView)
    {
        if (shadowPass && (!s.CastShadow || s.Emissive || s.TopViewOnly))
            return false;
        if (s.TopViewOnly && !fromTopView)
            return false;
        return !(s.HideFromAbove && viewY > s.SceneObject.TransformPoint(s.Offset).Y);
    }

    // A car is its body and its wheels, which hang a little below it.
    private bool CarVisible(CarModel car, bool shadowPass) =>
        Visible(_meshes.CarGpuFor(car.Spec).Body, car.SceneObject.WorldMatrix, shadowPass, CarMargin);

    private static readonly Vector3 CarMargin = new(0.3f, 0.6f, 0.3f);

    // What lies wholly outside the view (in the shadow pass: outside what the sun sees) is not drawn.
    private bool Visible(GpuMesh? mesh, in Matrix4x4 world, bool shadowPass) => Visible(mesh, world, shadowPass, Vector3.Zero);

    private bool Visible(GpuMesh? mesh, in Matrix4x4 world, bool shadowPass, Vector3 margin)
    {
        if (mesh is null || mesh.IsEmpty)
            return false;
        // The mesh's box through the transform: its centre moved, its half sizes spread over the axes.
        var centre = Vector3.Transform((mesh.Min + mesh.Max) * 0.5f, world);
        var e = (mesh.Max - mesh.Min) * 0.5f + margin;
        var half = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return (shadowPass ? _shadow!.Light : _view).Intersects(centre - half, centre + half);
    }

    // The resting set first: its cars and props stand nearer the driving than the scenery.
    private void Batch(StaticBatchKind kind, Material material, Frustum frustum)
    {
        Chunks(_resting.Of(kind), material, frustum);
        Chunks(_batches.Of(kind), material, frustum);
    }

    private void Chunks(List<GpuMesh> chunks, Material material, Frustum frustum)
    {
        foreach (var chunk in chunks)
        {
            if (frustum.Intersects(chunk.Min, chunk.Max))
                _painter.Draw(chunk, material, Matrix4x4.Identity);
        }
    }

    private static (Vector3 Position, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far) ViewOf(Camera? camera)
    {
        if (camera is null)
        {
            var pos = new Vector3(11f, 7.5f, 13f);
            return (pos, Vector3.Normalize(new Vector3(0, 0.6f, 0) - pos), Vector3.UnitY, 50f, 0.1f, 600f);
        }

        var obj = camera.SceneObject;
        var near = Math.Clamp(camera.Near, 0.01f, 10f);
        return (obj.Position, obj.Forward, obj.Up, Math.Clamp(camera.FieldOfView, 10f, 140f), near, Math.Max(near + 1f, camera.Far));
    }

    private static void DrawSky(SceneEnvironment env, Vector3 forward, float fov, int width, int height)
    {
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var half = height / 2f;
        var horizon = half + MathF.Tan(pitch) * half / MathF.Tan(fov * MathF.PI / 360f);
        var top = ToRaylib(env.SkyTop);
        var low = ToRaylib(env.SkyHorizon);
        Raylib.ClearBackground(low);
        if (horizon > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Min(horizon, height), top, low);
        Rlgl.DrawRenderBatchActive();
    }

    private static Raylib_cs.Color ToRaylib(UiColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _inset.Dispose();
        if (_lit is null)
            return;
        _batches.Dispose();
        _resting.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
        _shadow!.Dispose();
        _lit = null;
    }
}
