using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>A component that counts and logs its hooks and can run a test's code in any of them.</summary>
public sealed class Probe : Component
{
    public string Label = "p";
    public HookLog? Log;
    public Action<Probe>? Created;
    public Action<Probe>? FirstFrame;
    public Action<Probe>? Update;
    public Action<Probe>? PhysicsStep;

    /// <summary>Physics steps are logged only when asked, so frame logs stay short.</summary>
    public bool LogPhysics;

    public int CreatedCount;
    public int FirstFrameCount;
    public int UpdateCount;
    public int PhysicsStepCount;
    public int LateUpdateCount;
    public int EnabledCount;
    public int DisabledCount;
    public int DestroyedCount;
    public int Fired;
    public int PrivateFired;
    public List<float> PhysicsDeltas { get; } = [];

    public GameClock Clock => Time;

    public SceneManager SceneManager => Scenes;

    protected override void OnCreated()
    {
        CreatedCount++;
        Note("created");
        Created?.Invoke(this);
    }

    protected override void OnFirstFrame()
    {
        FirstFrameCount++;
        Note("first");
        FirstFrame?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        UpdateCount++;
        Note("update");
        Update?.Invoke(this);
    }

    protected override void OnPhysicsStep()
    {
        PhysicsStepCount++;
        PhysicsDeltas.Add(Time.DeltaTime);
        if (LogPhysics)
            Note("physics");
        PhysicsStep?.Invoke(this);
    }

    protected override void OnLateUpdate()
    {
        LateUpdateCount++;
        Note("late");
    }

    protected override void OnEnabled() => EnabledCount++;

    protected override void OnDisabled() => DisabledCount++;

    protected override void OnDestroyed() => DestroyedCount++;

    /// <summary>Target of delayed calls.</summary>
    public void Fire()
    {
        Fired++;
        Note("fire");
    }

    private void HiddenFire() => PrivateFired++;

    public void Note(string what) => Log?.Add(Label, what, SceneObject.Scene?.Runtime?.Clock.Frame ?? -1);

    /// <summary>A routine that notes each step and waits <paramref name="wait"/> between steps.</summary>
    public IEnumerator<Wait> Steps(string name, Wait wait, int count = int.MaxValue)
    {
        for (var i = 0; i < count; i++)
        {
            Note($"{name}{i}");
            yield return wait;
        }
    }
}
