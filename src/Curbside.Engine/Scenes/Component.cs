using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Preferences;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Scenes;

/// <summary>
/// Base of every behaviour attached to a scene object. The engine calls the hooks below;
/// the order within a frame is written down once, in <see cref="GameRuntime.RunFrame"/>.
/// </summary>
public abstract class Component
{
    internal bool CreatedRan;
    internal bool StartPending;
    internal bool Started;
    internal bool Destroyed;
    internal int RoutineCount;

    // Started, alive and active in the hierarchy: the one flag the per-frame walks test.
    internal bool Live;

    // The hooks this component's class overrides; physics messages go only to those that listen.
    internal HookTable.Hooks Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The runtime that runs this component's scene.</summary>
    public GameRuntime Runtime => SceneObject.Scene?.Runtime ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{SceneObject.Path}' is not part of a running scene.");

    /// <summary>True while the object is active in its hierarchy and the component is alive.</summary>
    public bool IsActive => !Destroyed && SceneObject.ActiveInHierarchy;

    protected GameClock Time => Runtime.Clock;

    protected PreferencesStore Prefs => Runtime.Prefs;

    protected SceneManager Scenes => Runtime.Scenes;

    protected InputState Input => Runtime.Input;

    protected AudioSystem Audio => Runtime.Audio;

    protected Platform.IPlatform Platform => Runtime.Platform;

    /// <summary>Runs once, when the component first becomes active in a running scene (at scene load, or on its first activation).</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs once, on the first frame on which the component is active, before its first every-frame hook.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Runs on every frame while active.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Runs on every physics step while active, before the world steps (forces go here).</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Runs on every frame after the routines (cameras follow here).</summary>
    protected virtual void OnLateUpdate() { }

    /// <summary>Runs whenever the component becomes active in its hierarchy.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs whenever the component stops being active in its hierarchy.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once when the component is destroyed, with its object or its scene.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Another collider began to overlap a trigger volume of this object.</summary>
    protected virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Once per physics step for each overlapping pair of a trigger volume and a collider.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider stopped overlapping. Takes no collider: the game reacts to any leave.</summary>
    protected virtual void OnTriggerLeft() { }

    /// <summary>This object's body began touching another body.</summary>
    protected virtual void OnContactBegan(Collision collision) { }

    /// <summary>Schedules the method of this component named <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.DelayedCalls.Schedule(this, methodName, delay);

    /// <summary>Starts a timed routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// A routine made now and started later with <see cref="StartRoutine(Routine)"/>: made while a
    /// stage loads, its start mid-drive allocates nothing. None of its steps run before the start.
    /// </summary>
    public Routine PrepareRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new Routine(this, routine);
    }

    /// <summary>Starts a routine from <see cref="PrepareRoutine"/>, as <see cref="StartRoutine(IEnumerator{Wait})"/> does; each starts once.</summary>
    public Routine StartRoutine(Routine prepared)
    {
        if (prepared.Owner != this)
            throw new ArgumentException("a routine starts on the component that prepared it", nameof(prepared));
        return Runtime.Routines.Start(prepared);
    }

    /// <summary>Stops every timed routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (SceneObject.Scene?.Runtime is { } runtime)
            runtime.Routines.StopAll(this);
    }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = HookTable.For(GetType());
    }

    internal void HandleActivated()
    {
        if (Destroyed)
            return;
        var runtime = SceneObject.Scene?.Runtime;
        if (runtime is null)
            return;
        if (!CreatedRan)
        {
            CreatedRan = true;
            runtime.Register(this);
            try { OnCreated(); } catch (Exception e) { Fault(e, "created"); }
            if (Destroyed || !SceneObject.ActiveInHierarchy)
                return;
        }

        try { OnEnabled(); } catch (Exception e) { Fault(e, "enabled"); }
        if (!Started && !StartPending)
        {
            StartPending = true;
            runtime.QueueStart(this);
        }

        RefreshLive();
    }

    internal void HandleDeactivated()
    {
        if (!CreatedRan || Destroyed)
            return;
        Live = false;
        if (RoutineCount > 0)
            SceneObject.Scene?.Runtime?.Routines.StopAll(this);
        try { OnDisabled(); } catch (Exception e) { Fault(e, "disabled"); }
    }

    internal void HandleDestroyed()
    {
        if (Destroyed)
            return;
        Destroyed = true;
        Live = false;
        if (RoutineCount > 0)
            SceneObject.Scene?.Runtime?.Routines.StopAll(this);
        if (CreatedRan)
            try { OnDestroyed(); } catch (Exception e) { Fault(e, "destroyed"); }
    }

    internal void RunFirstFrame()
    {
        StartPending = false;
        Started = true;
        RefreshLive();
        try { OnFirstFrame(); } catch (Exception e) { Fault(e, "first frame"); }
    }

    private void RefreshLive() => Live = Started && !Destroyed && SceneObject.ActiveInHierarchy;

    // The per-frame walks catch faults themselves (see ComponentList); the rest guard each call.
    internal void RunUpdate() => OnUpdate();

    internal void RunPhysicsStep() => OnPhysicsStep();

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RaiseTriggerEntered(Collider other)
    {
        try
        {
            OnTriggerEntered(other);
        }
        catch (Exception e)
        {
            Fault(e, "trigger entered");
        }
    }

    internal void RaiseTriggerStay(Collider other)
    {
        try
        {
            OnTriggerStay(other);
        }
        catch (Exception e)
        {
            Fault(e, "trigger stay");
        }
    }

    internal void RaiseTriggerLeft()
    {
        try
        {
            OnTriggerLeft();
        }
        catch (Exception e)
        {
            Fault(e, "trigger left");
        }
    }

    internal void RaiseContactBegan(Collision collision)
    {
        try
        {
            OnContactBegan(collision);
        }
        catch (Exception e)
        {
            Fault(e, "contact began");
        }
    }

    /// <summary>Reports a fault of one of this component's handlers and lets the game go on.</summary>
    internal void Fault(Exception e, string where) => SceneObject.Scene?.Runtime?.ReportFault(this, where, e);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Path}";
}
