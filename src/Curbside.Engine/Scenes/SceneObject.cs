using System.Buffers;
using System.Numerics;

namespace Curbside.Engine.Scenes;

/// <summary>
/// A node of a scene: name, tag, active flag, pose, ordered children and components.
/// Poses are local to the parent; world poses are derived on read, cached until this object or an
/// ancestor moves, and converted on write.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The world rotation's inverse, worked out when first asked after a move (the bay gate and
    // every child's pose write ask it many times between moves).
    private Quaternion _inverseWorldRotation = Quaternion.Identity;
    private bool _inverseKnown;

    // Set when this object or an ancestor moved since the world pose was worked out. A dirty
    // object's whole subtree is dirty too, so marking stops at the first one already marked.
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    // Stamp of the UI pass that found a UI element under this root.
    internal long UiStamp;

    public SceneObject(string name, string tag = "")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }

    /// <summary>Tag string, compared by the game with exact equality. Empty when untagged.</summary>
    public string Tag { get; set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object lives in; null while it is detached.</summary>
    public Scene? Scene { get; internal set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object was destroyed, explicitly or with its scene.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active and it is part of a running scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Bumped whenever the pose of this object is written; physics uses it to notice teleports.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>
    /// Bumped when the world pose may have changed since it was last read (this object or an
    /// ancestor moved): a reader that kept the stamp with what it read knows it is still right.
    /// </summary>
    internal int WorldPoseStamp { get; private set; }

    // Physics hears of code moving an object that holds static colliders, instead of polling them all.
    internal Action<SceneObject>? PoseWritten;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
                return child;
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public void AddChild(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || IsDescendantOf(child))
            throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own descendant '{Name}'.");
        child.Parent?._children.Remove(child);
        child.Parent = this;
        _children.Add(child);
        child.MarkWorldDirty();
        child.SetSceneRecursive(Scene);
        child.RefreshActiveInHierarchy();
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkWorldDirty();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.SceneObject is not null)
            throw new InvalidOperationException("A component belongs to one scene object.");
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy)
            component.HandleActivated();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match)
                results.Add(match);
        }

        foreach (var child in _children)
            child.GetComponentsInChildren(results);
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
                return true;
        }

        return false;
    }

    /// <summary>Slash-separated names from the scene root, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
            PoseVersion++;
            PoseWritten?.Invoke(this);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
            PoseVersion++;
            PoseWritten?.Invoke(this);
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_worldDirty)
                UpdateWorldPose();
            return _worldPosition;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty)
                UpdateWorldPose();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Parent.InverseRotation * value;
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>The pose physics computed: its rotation is already unit length, and a root object takes both as they are.</summary>
    internal void SetPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (Parent is not null)
        {
            SetPose(position, rotation);
            return;
        }

        _localRotation = rotation;
        _localPosition = position;
        MarkWorldDirty();
        PoseVersion++;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        WorldPoseStamp++;
        foreach (var child in _children)
            child.MarkWorldDirty();
    }

    // The same sums as before caching: the parent's world pose applied to the local one.
    private void UpdateWorldPose()
    {
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
        }
        else
        {
            var parentRotation = Parent.Rotation;
            _worldPosition = Parent.Position + Vector3.Transform(_localPosition, parentRotation);
            _worldRotation = Quaternion.Normalize(parentRotation * _localRotation);
        }

        _worldDirty = false;
        _inverseKnown = false;
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Vector3.Transform(world - Position, InverseRotation);

    /// <summary>The inverse of the world rotation (kept between moves).</summary>
    internal Quaternion InverseRotation
    {
        get
        {
            if (_worldDirty)
                UpdateWorldPose();
            if (!_inverseKnown)
            {
                _inverseWorldRotation = Quaternion.Inverse(_worldRotation);
                _inverseKnown = true;
            }

            return _inverseWorldRotation;
        }
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World transform as a matrix (rotation then translation).</summary>
    public Matrix4x4 WorldMatrix => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Destroys this object, its children and components at the end of the frame; it stops taking part at once.</summary>
    public void Destroy()
    {
        if (!IsAlive)
            return;
        if (Scene?.Runtime is { } runtime)
            runtime.QueueDestroy(this);
        else
            DestroyNow();
    }

    internal void DestroyNow()
    {
        MarkDead();
        DetachFromParent();
        Scene?.RemoveRoot(this);
    }

    // Marks the whole subtree dead and lets its components clean up, deepest first.
    internal void MarkDead()
    {
        if (!IsAlive)
            return;
        var wasActive = _activeInHierarchy;
        IsAlive = false;
        _activeInHierarchy = false;
        foreach (var child in _children)
            child.MarkDead();
        foreach (var component in _components)
        {
            if (wasActive)
                component.HandleDeactivated();
            component.HandleDestroyed();
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        var shouldBe = IsAlive && _activeSelf && Scene is { IsRunning: true } &&
                       (Parent is null ? Scene.ContainsRoot(this) : Parent._activeInHierarchy);
        if (shouldBe == _activeInHierarchy)
        {
            return;
        }

        // Content left for later is built before anything of it wakes.
        if (shouldBe && _deferredBuild is not null)
            BuildDeferred();
        _activeInHierarchy = shouldBe;
        if (shouldBe)
        {
            // Walked over a copy, as a handler may add or remove components; the copy is pooled so
            // switching an object on and off allocates nothing.
            var count = _components.Count;
            var components = ArrayPool<Component>.Shared.Rent(count);
            _components.CopyTo(components);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    if (_activeInHierarchy)
                        components[i].HandleActivated();
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        else
        {
            foreach (var component in _components)
                component.HandleDeactivated();
        }

        var childCount = _children.Count;
        if (childCount == 0)
            return;
        var children = ArrayPool<SceneObject>.Shared.Rent(childCount);
        _children.CopyTo(children);
        try
        {
            for (var i = 0; i < childCount; i++)
                children[i].RefreshActiveInHierarchy();
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(children, clearArray: true);
        }
    }

    public override string ToString() => Path;
}
