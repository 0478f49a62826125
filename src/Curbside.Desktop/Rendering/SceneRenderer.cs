using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Props;
using Raylib_cs;
using Camera = Curbside.Engine.Rendering.Camera;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the running scenes: sky gradient, a sun shadow map, lit and fogged
/// geometry. Static geometry is merged into one mesh per batch kind whenever the set of active
/// static renderers changes; moving shapes, cars and barriers draw one by one.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSize = 1536;
    private const int ChunkVertices = 1536;
    private const int MaxCachedShapes = 1024;
    private const float ShadowExtent = 64f;
    private const int LocMatrixModel = 9;
    private const int LocMatrixNormal = 10;
    private const int LocMapOcclusion = 19;
    private const int MapOcclusion = 4;

    private static readonly SceneEnvironment DefaultEnvironment = new();

    private readonly Action<string> _log;
    private Shader _lit;
    private Shader _depth;
    private Material _litMaterial;
    private Material _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _locSunDir, _locSunColor, _locSky, _locGround, _locView, _locFog, _locFogRange, _locEmissive, _locTexel, _locLightVp;
    private bool _gpuReady;
    private bool _emissiveOn;
    private Frustum _view;
    private Frustum _light;

    private readonly StaticSet _statics = new();
    private readonly List<Component> _ordered = new(512);
    private readonly List<GpuMesh>[] _batches = [[], [], []];
    private readonly List<ShapeRenderer> _shapes = new(256);
    // Trailers borrow the truck's wheel mesh (a unit wheel, scaled per trailer).
    private const string TrailerWheelSpec = "cars/car5";
    private static readonly UiColor TrailerSteel = new(60, 62, 68);

    private readonly List<CarModel> _cars = new(16);
    private readonly List<TrailerModel> _trailers = new(4);
    private readonly List<BoomBarrier> _barriers = new(16);
    private readonly List<Component> _markings = new(32);
    private readonly Dictionary<(Shape, Vector3, UiColor), GpuMesh> _shapeMeshes = [];
    private readonly Dictionary<string, CarGpu> _carMeshes = new(StringComparer.Ordinal);
    private readonly Dictionary<Component, GpuMesh> _ownMeshes = [];
    private readonly Dictionary<(float, UiColor, UiColor), GpuMesh> _armMeshes = [];
    private readonly HashSet<string> _reportedSpecs = new(StringComparer.Ordinal);
    private Camera? _camera;
    private SceneEnvironment? _environment;
    private Scene? _lastScene;
    private string _contentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    public SceneRenderer(Action<string> log) => _log = log;

    // Shaders and the shadow map are made when the first 3D thing is drawn: a start screen of
    // only UI reaches the player sooner.
    private void EnsureGpu()
    {
        if (_gpuReady)
            return;
        _gpuReady = true;
        _lit = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _lit.Locs[LocMatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[LocMatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _lit.Locs[LocMapOcclusion] = Raylib.GetShaderLocation(_lit, "shadowMap");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locSky = Raylib.GetShaderLocation(_lit, "skyColor");
        _locGround = Raylib.GetShaderLocation(_lit, "groundColor");
        _locView = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFog = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locEmissive = Raylib.GetShaderLocation(_lit, "emissive");
        _locTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locLightVp = Raylib.GetShaderLocation(_lit, "lightVP");

        _shadowTarget = LoadShadowTarget(ShadowSize);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _litMaterial.Maps[MapOcclusion].Texture = _shadowTarget.Depth;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        Raylib.SetShaderValue(_lit, _locTexel, 1f / ShadowSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locEmissive, 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Draw the static geometry one call per object instead of merged (the benchmark's baseline).</summary>
    public bool PerObjectStatics { get; set; }

    /// <summary>How often the merged static batches were rebuilt (a scene load or a stage switch each).</summary>
    public int BatchRebuilds { get; private set; }

    /// <summary>The active inset camera (the rear view) found while collecting, drawn apart from the main view.</summary>
    public Camera? InsetCamera { get; private set; }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renders the world into the current target (call between BeginDrawing and the UI).</summary>
    public void Draw(GameRuntime runtime, int width, int height)
    {
        DrawCalls = 0;
        _contentRoot = runtime.ContentRoot;
        Collect(runtime);
        // A minimized window has no size to project onto.
        if (width <= 0 || height <= 0)
            return;
        var env = _environment ?? DefaultEnvironment;
        var (position, forward, up, fov, near, far) = ViewOf(_camera);
        if (_statics.Items.Count + _shapes.Count + _cars.Count + _trailers.Count + _barriers.Count + _markings.Count == 0)
        {
            DrawSky(env, forward, fov, width, height);
            return;
        }

        EnsureGpu();
        if (!PerObjectStatics && _statics.Changed)
            RebuildBatches();

        var toSun = -Vector3.Normalize(env.SunDirection.LengthSquared() > 0 ? env.SunDirection : new Vector3(0, -1, 0));

        _view = Frustum.Perspective(position, forward, up, fov, (float)width / height, near, far);
        var lightVp = ShadowPass(position, forward, toSun);

        DrawSky(env, forward, fov, width, height);

        Raylib.SetShaderValue(_lit, _locSunDir, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, Rgb(env.SunColor) * 0.82f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSky, Rgb(env.Ambient) * 1.05f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locGround, Rgb(env.Ambient) * 0.6f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locView, position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFog, Rgb(env.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(env.FogStart, env.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(_lit, _locLightVp, lightVp);

        var cam = new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathF.PI / 180f, (double)width / Math.Max(1, height), near, far));
        DrawWorld(shadowPass: false);
        SetEmissive(false);
        Raylib.EndMode3D();
    }

    private Matrix4x4 ShadowPass(Vector3 position, Vector3 forward, Vector3 toSun)
    {
        // Centre the shadow box where the camera looks at the ground, not too far off.
        var distance = forward.Y < -0.05f ? Math.Clamp(-position.Y / forward.Y, 4f, 40f) : 20f;
        var centre = position + forward * distance;
        centre.Y = 0;
        var up = MathF.Abs(toSun.Y) > 0.98f ? -Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D(centre + toSun * 90f, centre, up, ShadowExtent, CameraProjection.Orthographic);
        _light = Frustum.Orthographic(lightCam.Position, centre, up, ShadowExtent, 0.01f, 1000f);
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Raylib.BeginMode3D(lightCam);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        DrawWorld(shadowPass: true);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return Raymath.MatrixMultiply(view, projection);
    }

    private void DrawWorld(bool shadowPass)
    {
        var material = shadowPass ? _depthMaterial : _litMaterial;
        Tint(UiColor.White);
        if (PerObjectStatics)
        {
            foreach (var c in _statics.Items)
            {
                var kind = StaticSet.KindOf(c);
                if (shadowPass && kind != StaticBatchKind.Lit)
                    continue;
                SetEmissive(!shadowPass && kind == StaticBatchKind.Emissive);
                Mesh(OwnMesh(c, static (m, comp) => ShapeMeshes.Of(m, comp, Matrix4x4.Identity)), material, c.SceneObject.WorldMatrix);
            }
        }
        else
        {
            SetEmissive(false);
            if (!shadowPass)
                Batch(StaticBatchKind.LitNoShadow, material, _view);
            Batch(StaticBatchKind.Lit, material, shadowPass ? _light : _view);
            if (!shadowPass)
            {
                SetEmissive(true);
                Batch(StaticBatchKind.Emissive, material, _view);
            }
        }

        foreach (var s in _shapes)
        {
            if (shadowPass && (!s.CastShadow || s.Emissive))
                continue;
            SetEmissive(!shadowPass && s.Emissive);
            Mesh(ShapeMesh(s.Shape, s.Size, s.Color), material, ShapeMeshes.LocalTransform(s) * s.SceneObject.WorldMatrix);
        }

        SetEmissive(false);
        foreach (var m in _markings)
        {
            if (shadowPass)
                continue;
            SetEmissive(m is BayMarking { Emissive: true } or RoadMarking { Emissive: true });
            Mesh(OwnMesh(m, static (mesh, comp) => ShapeMeshes.Of(mesh, comp, Matrix4x4.Identity)), material, m.SceneObject.WorldMatrix);
        }

        SetEmissive(false);
        foreach (var b in _barriers)
        {
            var world = b.SceneObject.WorldMatrix;
            Mesh(OwnMesh(b, static (m, comp) => ShapeMeshes.BarrierPost(m, (BoomBarrier)comp, Matrix4x4.Identity)), material, world);
            var arm = Matrix4x4.CreateRotationZ(b.ArmAngle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0, b.PostHeight - 0.1f, 0.22f) * world;
            Mesh(ArmMesh(b), material, arm);
        }

        foreach (var car in _cars)
            DrawCar(car, material, shadowPass);
        foreach (var trailer in _trailers)
            DrawTrailer(trailer, material);
    }

    private void DrawTrailer(TrailerModel t, Material material)
    {
        var world = t.SceneObject.WorldMatrix;
        SetEmissive(false);
        Tint(UiColor.White);
        var box = Matrix4x4.CreateTranslation(0, t.Clearance + t.Size.Y / 2, 0) * world;
        Mesh(ShapeMesh(Shape.Box, t.Size, t.Paint), material, box);
        // Chassis rail under the box and the drawbar out to the coupler.
        var rail = new Vector3(t.Size.X * 0.8f, 0.14f, t.Size.Z);
        Mesh(ShapeMesh(Shape.Box, rail, TrailerSteel), material, Matrix4x4.CreateTranslation(0, t.Clearance - 0.07f, 0) * world);
        var front = -t.Size.Z / 2;
        var coupler = t.Coupler;
        var barLength = MathF.Max(0.05f, front - coupler.Z);
        var barMid = new Vector3(0, (t.Clearance + coupler.Y) / 2, (front + coupler.Z) / 2);
        var pitch = MathF.Atan2(t.Clearance - coupler.Y, barLength);
        var bar = Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateTranslation(barMid) * world;
        Mesh(ShapeMesh(Shape.Box, new Vector3(0.12f, 0.1f, barLength), TrailerSteel), material, bar);
        Mesh(ShapeMesh(Shape.Box, new Vector3(0.5f, 0.12f, 0.12f), TrailerSteel), material, Matrix4x4.CreateTranslation(0, t.Clearance - 0.06f, front) * world);
        var wheel = CarMeshes(TrailerWheelSpec).Wheel;
        var count = Math.Min(t.WheelPositions.Length, Math.Min(t.WheelSpin.Length, t.WheelDrop.Length));
        for (var i = 0; i < count; i++)
        {
            var hub = t.WheelPositions[i];
            var m = Matrix4x4.CreateScale(t.WheelWidth, t.WheelRadius, t.WheelRadius)
                    * Matrix4x4.CreateRotationX(-t.WheelSpin[i])
                    * Matrix4x4.CreateTranslation(hub.X, hub.Y - t.WheelDrop[i], hub.Z)
                    * world;
            Mesh(wheel, material, m);
        }
    }

    private void DrawCar(CarModel model, Material material, bool shadowPass)
    {
        var gpu = CarMeshes(model.Spec);
        var spec = gpu.Spec;
        var world = model.SceneObject.WorldMatrix;
        SetEmissive(false);
        Tint(UiColor.White);
        Mesh(gpu.Body, material, world);
        for (var i = 0; i < 4; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * CarBodyBuilder.WheelOffsetX(spec);
            var z = (i < 2 ? -1 : 1) * spec.Wheelbase / 2;
            var wheel = Matrix4x4.CreateScale(spec.WheelWidth, spec.WheelRadius, spec.WheelRadius)
                        * Matrix4x4.CreateRotationX(-model.WheelSpin[i])
                        * SteerTurn(model.WheelHeading[i])
                        * Matrix4x4.CreateTranslation(x, spec.WheelRadius - model.WheelDrop[i], z)
                        * world;
            Mesh(gpu.Wheel, material, wheel);
        }

        if (shadowPass)
            return;
        if (!model.ReverseLights)
        {
            Tint(new UiColor(200, 204, 210));
            Mesh(gpu.ReverseLamps, material, world);
        }

        SetEmissive(true);
        Tint(UiColor.White);
        Mesh(gpu.HeadLamps, material, world);
        if (model.ReverseLights)
            Mesh(gpu.ReverseLamps, material, world);
        Tint(model.BrakeLights ? new UiColor(255, 36, 30) : new UiColor(150, 24, 24));
        Mesh(gpu.TailLamps, material, world);
        Tint(UiColor.White);
        SetEmissive(false);
    }

    // A wheel's steering turn about its upright axis, from the cosine and sine the car writes
    // (positive steers right, which turns the wheel clockwise seen from above).
    private static Matrix4x4 SteerTurn(Vector2 heading) => new(
        heading.X, 0f, heading.Y, 0f,
        0f, 1f, 0f, 0f,
        -heading.Y, 0f, heading.X, 0f,
        0f, 0f, 0f, 1f);

    private void Mesh(GpuMesh? mesh, Material material, Matrix4x4 world)
    {
        if (mesh is null || mesh.IsEmpty)
            return;
        mesh.Draw(material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void Tint(UiColor c) => _litMaterial.Maps[0].Color = new Raylib_cs.Color(c.R, c.G, c.B, c.A);

    private void SetEmissive(bool on)
    {
        if (on == _emissiveOn)
            return;
        _emissiveOn = on;
        Raylib.SetShaderValue(_lit, _locEmissive, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private void Collect(GameRuntime runtime)
    {
        _statics.BeginFrame();
        _shapes.Clear();
        _cars.Clear();
        _trailers.Clear();
        _barriers.Clear();
        _markings.Clear();
        _camera = null;
        InsetCamera = null;
        _environment = null;
        var active = runtime.Scenes.Active;
        if (!ReferenceEquals(active, _lastScene))
        {
            _lastScene = active;
            foreach (var m in _ownMeshes.Values)
                m.Dispose();
            _ownMeshes.Clear();
        }

        if (active is not null)
        {
            var roots = active.Roots;
            for (var i = 0; i < roots.Count; i++)
                Walk(roots[i]);
        }

        var persistent = runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < persistent.Count; i++)
            Walk(persistent[i]);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer s when s.Static:
                    _statics.Add(s);
                    break;
                case ShapeRenderer s:
                    _shapes.Add(s);
                    break;
                case BayMarking b:
                    if (b.Static)
                        _statics.Add(b);
                    else
                        _markings.Add(b);
                    break;
                case RoadMarking r:
                    if (r.Static)
                        _statics.Add(r);
                    else
                        _markings.Add(r);
                    break;
                case CarModel car:
                    _cars.Add(car);
                    break;
                case TrailerModel trailer:
                    _trailers.Add(trailer);
                    break;
                case BoomBarrier barrier:
                    _barriers.Add(barrier);
                    break;
                case Camera { Inset: true } inset:
                    InsetCamera ??= inset;
                    break;
                case Camera cam when _camera is null || cam.Priority > _camera.Priority:
                    _camera = cam;
                    break;
                case SceneEnvironment env when _environment is null:
                    _environment = env;
                    break;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i]);
    }

    private static long CellOf(Component c)
    {
        const float cell = 24f;
        var p = c.SceneObject.Position;
        var x = (long)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / cell);
        var z = (long)MathF.Floor(Math.Clamp(p.Z, -1e6f, 1e6f) / cell);
        return (x << 32) + z;
    }

    private void Batch(StaticBatchKind kind, Material material, Frustum frustum)
    {
        foreach (var chunk in _batches[(int)kind])
        {
            if (frustum.Intersects(chunk.Min, chunk.Max))
                Mesh(chunk, material, Matrix4x4.Identity);
        }
    }

    private void RebuildBatches()
    {
        foreach (var list in _batches)
        {
            foreach (var chunk in list)
                chunk.Dispose();
            list.Clear();
        }

        // Neighbours share chunks, so a chunk out of view can be skipped whole.
        _ordered.Clear();
        _ordered.AddRange(_statics.Items);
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

        _statics.MarkBuilt();
        BatchRebuilds++;
    }

    private GpuMesh ShapeMesh(Shape shape, Vector3 size, UiColor color)
    {
        if (_shapeMeshes.TryGetValue((shape, size, color), out var mesh))
            return mesh;
        // Shapes whose size or colour is animated would grow the cache without end.
        if (_shapeMeshes.Count >= MaxCachedShapes)
        {
            foreach (var m in _shapeMeshes.Values)
                m.Dispose();
            _shapeMeshes.Clear();
        }

        var data = new MeshData();
        ShapeMeshes.Shape(data, shape, size, color, Matrix4x4.Identity);
        mesh = new GpuMesh(data);
        _shapeMeshes[(shape, size, color)] = mesh;
        return mesh;
    }

    private GpuMesh OwnMesh(Component c, Action<MeshData, Component> build)
    {
        if (_ownMeshes.TryGetValue(c, out var mesh))
            return mesh;
        var data = new MeshData();
        build(data, c);
        mesh = new GpuMesh(data);
        _ownMeshes[c] = mesh;
        return mesh;
    }

    private GpuMesh ArmMesh(BoomBarrier b)
    {
        var key = (b.ArmLength, b.ArmColor, b.StripeColor);
        if (_armMeshes.TryGetValue(key, out var mesh))
            return mesh;
        var data = new MeshData();
        ShapeMeshes.BarrierArm(data, b, Matrix4x4.Identity);
        mesh = new GpuMesh(data);
        _armMeshes[key] = mesh;
        return mesh;
    }

    private CarGpu CarMeshes(string specPath)
    {
        if (_carMeshes.TryGetValue(specPath, out var gpu))
            return gpu;
        CarSpec spec;
        try
        {
            spec = CarSpecs.Load(_contentRoot, specPath);
        }
        catch (SceneLoadException e)
        {
            if (_reportedSpecs.Add(specPath))
                _log($"car \"{specPath}\": {e.Message}; drawing a plain car in its place");
            spec = new CarSpec();
        }

        gpu = new CarGpu(spec);
        _carMeshes[specPath] = gpu;
        return gpu;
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

    private static Vector3 Rgb(UiColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static Raylib_cs.Color ToRaylib(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static RenderTexture2D LoadShadowTarget(int size)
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
        if (!_gpuReady)
            return;
        _gpuReady = false;
        foreach (var list in _batches)
        {
            foreach (var chunk in list)
                chunk.Dispose();
        }

        foreach (var m in _shapeMeshes.Values)
            m.Dispose();
        foreach (var m in _ownMeshes.Values)
            m.Dispose();
        foreach (var m in _armMeshes.Values)
            m.Dispose();
        foreach (var c in _carMeshes.Values)
            c.Dispose();
        _litMaterial.Maps[MapOcclusion].Texture = default;
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}
