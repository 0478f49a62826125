using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;
using Curbside.Game.Props;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The GPU meshes drawn one by one: shapes by shape, size and colour; a component's own mesh
/// (markings, barrier posts; these go with their scene); barrier arms; each car spec's meshes.
/// </summary>
internal sealed class MeshCache(Action<string> log) : IDisposable
{
    private const int MaxCachedShapes = 1024;

    private readonly Dictionary<(Shape, Vector3, UiColor), GpuMesh> _shapeMeshes = [];
    private readonly Dictionary<string, CarGpu> _carMeshes = new(StringComparer.Ordinal);
    private readonly Dictionary<Component, GpuMesh> _ownMeshes = [];
    private readonly Dictionary<(float, UiColor, UiColor), GpuMesh> _armMeshes = [];
    private readonly HashSet<string> _reportedSpecs = new(StringComparer.Ordinal);
    private GpuMesh? _unitWheel;
    private Scene? _lastScene;

    /// <summary>Where car specs are read from.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Drops the own meshes of the last scene once another one is active.</summary>
    public void SceneIs(Scene? active)
    {
        if (ReferenceEquals(active, _lastScene))
            return;
        _lastScene = active;
        foreach (var m in _ownMeshes.Values)
            m.Dispose();
        _ownMeshes.Clear();
    }

    public GpuMesh Shape(Shape shape, Vector3 size, UiColor color)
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

    public GpuMesh Own(Component c, Action<MeshData, Component> build)
    {
        if (_ownMeshes.TryGetValue(c, out var mesh))
            return mesh;
        var data = new MeshData();
        build(data, c);
        mesh = new GpuMesh(data);
        _ownMeshes[c] = mesh;
        return mesh;
    }

    public GpuMesh Arm(BoomBarrier b)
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

    /// <summary>The unit wheel, for whatever scales it to its own size (trailers).</summary>
    public GpuMesh UnitWheel()
    {
        if (_unitWheel is not null)
            return _unitWheel;
        var data = new MeshData();
        CarBodyBuilder.UnitWheel(data);
        _unitWheel = new GpuMesh(data);
        return _unitWheel;
    }

    /// <summary>The meshes of the car spec at <paramref name="specPath"/>; a spec that cannot be read draws as a plain car.</summary>
    public CarGpu CarGpuFor(string specPath)
    {
        if (_carMeshes.TryGetValue(specPath, out var gpu))
            return gpu;
        CarSpec spec;
        try
        {
            spec = CarSpecs.Load(ContentRoot, specPath);
        }
        catch (SceneLoadException e)
        {
            if (_reportedSpecs.Add(specPath))
                log($"car \"{specPath}\": {e.Message}; drawing a plain car in its place");
            spec = new CarSpec();
        }

        gpu = new CarGpu(spec);
        _carMeshes[specPath] = gpu;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var m in _shapeMeshes.Values)
            m.Dispose();
        foreach (var m in _ownMeshes.Values)
            m.Dispose();
        foreach (var m in _armMeshes.Values)
            m.Dispose();
        foreach (var c in _carMeshes.Values)
            c.Dispose();
        _unitWheel?.Dispose();
    }
}
