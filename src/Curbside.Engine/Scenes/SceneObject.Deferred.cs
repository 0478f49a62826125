namespace Curbside.Engine.Scenes;

// Content built only when it is first needed: of the forty stages in the gameplay scene only the
// one being played is ever switched on, so the rest need not be read, expanded or built.
public sealed partial class SceneObject
{
    private Action<SceneObject>? _deferredBuild;

    /// <summary>True while this object's components and children wait to be built (<see cref="BuildDeferred"/>).</summary>
    public bool HasDeferredContent => _deferredBuild is not null;

    /// <summary>
    /// Builds the components and children left for later, now; nothing when there are none. It
    /// happens by itself before the object first becomes active in its hierarchy, so only code that
    /// looks into an object that was never switched on needs to ask.
    /// </summary>
    public void BuildDeferred()
    {
        if (_deferredBuild is not { } build)
            return;
        _deferredBuild = null;
        build(this);
    }

    /// <summary>Leaves <paramref name="build"/> to fill this object when it is first needed; only for an object that was never active.</summary>
    internal void DeferBuild(Action<SceneObject> build)
    {
        if (_activeInHierarchy)
            throw new InvalidOperationException($"'{Path}' is active: its content cannot wait");
        _deferredBuild = build;
    }

    /// <summary>Moves the components and children of <paramref name="built"/> (never active, in no scene) onto this object.</summary>
    internal void TakeContentOf(SceneObject built)
    {
        Tag = built.Tag;
        if (built._localPosition != _localPosition)
            LocalPosition = built._localPosition;
        if (built._localRotation != _localRotation)
            LocalRotation = built._localRotation;
        foreach (var component in built._components)
        {
            component.Attach(this);
            _components.Add(component);
        }

        built._components.Clear();
        while (built._children.Count > 0)
            AddChild(built._children[0]);
    }

    /// <summary>Drops every component and child of an object that never became active (its content turned out broken).</summary>
    internal void DropContent()
    {
        if (_activeInHierarchy)
            throw new InvalidOperationException($"'{Path}' is active: its content cannot be dropped");
        _components.Clear();
        while (_children.Count > 0)
            _children[^1].DetachFromParent();
    }
}
