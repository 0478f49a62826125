namespace Curbside.Engine.Scenes;

/// <summary>
/// Scenes by name. Loads never switch in the middle of a frame: an immediate load switches once the
/// frame that asked for it is over, an asynchronous one once the next frame is over, so the handler
/// that started it can still write what the new scene will read and the old scene runs on until
/// then. The switch comes just before the following frame begins, after the host drew the old
/// scene: a new scene is first drawn after its own first frame (set-up, cameras) has run, never
/// as it stands before that. A load asked for between frames counts as asked in the frame before.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load runs the old scene on after the frame that asked for it.</summary>
    public const int AsyncLoadFrames = 1;

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, ISceneFactory> _factories = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private PendingLoad? _pending;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", runtime) { IsRunning = true };
    }

    /// <summary>The scene that holds objects that survive loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene currently loaded (null before the first load).</summary>
    public Scene? Active { get; private set; }

    /// <summary>Name of the scene the build starts with.</summary>
    public string? FirstScene { get; set; }

    /// <summary>Name of the scene that a pending load will switch to, if any.</summary>
    public string? PendingScene => _pending?.Name;

    /// <summary>Raised after a scene has been switched in and its created hooks ran.</summary>
    public event Action<Scene>? SceneStarted;

    /// <summary>Raised when a load fails; the current scene keeps running.</summary>
    public event Action<string, SceneLoadException>? LoadFailed;

    /// <summary>Scene names in the order they were registered (build order for content).</summary>
    public IEnumerable<string> Names => _order;

    public void Register(string name, ISceneFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (!_factories.ContainsKey(name))
            _order.Add(name);
        _factories[name] = factory;
        FirstScene ??= name;
    }

    public void Register(string name, Action<Scene> build) => Register(name, new DelegateSceneFactory(build));

    public bool Exists(string name) => _factories.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(string name) => Request(name, 0);

    /// <summary>Loads a scene on a later frame; the current scene goes on until then.</summary>
    public void LoadSceneAsync(string name) => Request(name, AsyncLoadFrames);

    /// <summary>Moves a root object (or the root above it) into the scene that survives loads.</summary>
    public void MarkPersistent(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root.Parent is not null)
            root = root.Parent;
        if (root.Scene == Persistent)
            return;
        Persistent.AddRoot(root);
    }

    private void Request(string name, int frames)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The latest request wins; it can only be brought forward, never pushed back.
        var due = _runtime.Clock.Frame + frames;
        if (_pending is { } p && p.Name == name && p.DueFrame < due)
            due = p.DueFrame;
        _pending = new PendingLoad(name, due);
    }

    /// <summary>Switches to a pending scene whose due frame is over; called before a frame begins.</summary>
    internal void SwitchIfDue()
    {
        if (_pending is not { } pending || pending.DueFrame > _runtime.Clock.Frame)
            return;
        _pending = null;
        SwitchNow(pending.Name);
    }

    /// <summary>Builds and starts a scene at once, replacing the active one. Returns false when it failed to build.</summary>
    internal bool SwitchNow(string name)
    {
        var scene = new Scene(name, _runtime);
        try
        {
            if (!_factories.TryGetValue(name, out var factory))
                throw new SceneLoadException($"scene \"{name}\": no such scene (known: {string.Join(", ", _factories.Keys)})");
            factory.Build(scene);
        }
        catch (SceneLoadException e)
        {
            LoadFailed?.Invoke(name, e);
            return false;
        }

        ReportWarnings(scene.ContentWarnings);

        var old = Active;
        if (old is not null)
            Unload(old);
        Active = scene;
        scene.IsRunning = true;
        // Created hooks run here for every object active in the new scene, parents first.
        foreach (var root in scene.Roots.ToArray())
            root.RefreshActiveInHierarchy();
        SceneStarted?.Invoke(scene);
        return true;
    }

    /// <summary>Says each loader warning once per run: the same scene (or stage) loads again and again.</summary>
    internal void ReportWarnings(IEnumerable<string> warnings)
    {
        foreach (var warning in warnings)
        {
            if (_warned.Add(warning))
                _runtime.Platform.Log(warning);
        }
    }

    private void Unload(Scene scene)
    {
        scene.IsRunning = false;
        foreach (var root in scene.Roots.ToArray())
            root.MarkDead();
        _runtime.OnSceneUnloaded(scene);
    }

    private readonly record struct PendingLoad(string Name, long DueFrame);
}
