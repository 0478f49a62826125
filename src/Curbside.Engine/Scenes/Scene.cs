namespace Curbside.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, GameRuntime? runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    /// <summary>A detached scene for building object trees before they run.</summary>
    public Scene(string name)
        : this(name, null)
    {
    }

    public string Name { get; }

    public GameRuntime? Runtime { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while the scene takes part in frames (objects in it can be active).</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Self-contained parts (stages) that could not be loaded and stand as placeholders, with the loader's reasons.</summary>
    public List<string> ContentProblems { get; } = [];

    /// <summary>Values the loader replaced by their defaults because they made no sense (file, object, field and why).</summary>
    public List<string> ContentWarnings { get; } = [];

    public void AddRoot(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.DetachFromParent();
        obj.Scene?.RemoveRoot(obj);
        _roots.Add(obj);
        obj.SetSceneRecursive(this);
        obj.RefreshActiveInHierarchy();
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal bool ContainsRoot(SceneObject obj) => _roots.Contains(obj);

    /// <summary>
    /// Finds an object by a slash-separated path of names from a root ("Canvas/Menu/Play").
    /// Returns null when a step is missing.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        SceneObject? current = null;
        foreach (var root in _roots)
        {
            if (root.Name == parts[0])
            {
                current = root;
                break;
            }
        }

        for (var i = 1; current is not null && i < parts.Length; i++)
            current = current.FindChild(parts[i]);
        return current;
    }

    /// <summary>Walks every object of the scene depth first, parents before children.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--)
            stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (var i = obj.ChildCount - 1; i >= 0; i--)
                stack.Push(obj.GetChild(i));
        }
    }

    /// <summary>Builds every part of the scene left to be built when first switched on (a check of all of its content wants them).</summary>
    public void BuildDeferred()
    {
        foreach (var obj in AllObjects())
            obj.BuildDeferred();
    }

    public override string ToString() => Name;
}
