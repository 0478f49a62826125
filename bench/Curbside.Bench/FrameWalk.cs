using System.Reflection;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Bench;

/// <summary>
/// One frame of <see cref="GameRuntime.RunFrame"/> walked here in the same order, with a say over
/// every hook, system and phase: a benchmark times the parts it compares, a profile every part.
/// It reaches the runtime's private lists once, by reflection; the frame itself is plain calls.
/// </summary>
internal sealed class FrameWalk
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly GameRuntime _runtime;
    private readonly List<Component> _updaters;
    private readonly List<Component> _steppers;
    private readonly List<Component> _lateUpdaters;
    private readonly List<IFixedStepSystem> _systems;
    private readonly Action _firstFrame;
    private readonly Action _endFrame;
    private readonly Action _input;
    private readonly Action _routines;
    private readonly Action _audio;
    private readonly Action _delayed;
    private Component[] _walk = new Component[256];

    public FrameWalk(GameRuntime runtime)
    {
        _runtime = runtime;
        var t = typeof(GameRuntime);
        _updaters = Items(t.GetField("_updaters", Private)!.GetValue(runtime)!);
        _steppers = Items(t.GetField("_physicsSteppers", Private)!.GetValue(runtime)!);
        _lateUpdaters = Items(t.GetField("_lateUpdaters", Private)!.GetValue(runtime)!);
        _systems = (List<IFixedStepSystem>)t.GetField("_fixedStepSystems", Private)!.GetValue(runtime)!;
        _firstFrame = t.GetMethod("RunFirstFrameHooks", Private)!.CreateDelegate<Action>(runtime);
        _endFrame = t.GetMethod("EndFrame", Private)!.CreateDelegate<Action>(runtime);
        // Made once, so walking a frame allocates nothing of its own.
        _input = () =>
        {
            runtime.Scenes.SwitchIfDue();
            runtime.Clock.BeginFrame(HeadlessHost.FrameSeconds);
            runtime.Input.BeginFrame();
            runtime.Ui.ProcessInput();
            _firstFrame();
        };
        _routines = () =>
        {
            runtime.Routines.RunDue();
            runtime.Tweens.Update();
        };
        _audio = () => runtime.Audio.EndFrame(runtime);
        _delayed = runtime.DelayedCalls.RunDue;
    }

    public enum Hook
    {
        Physics,
        Update,
        Late,
    }

    /// <summary>Runs a component's hook; replace to time it.</summary>
    public Action<Component, Hook> CallHook { get; set; } = Call;

    /// <summary>Runs a fixed-step system (the physics world) for one step; replace to time it.</summary>
    public Action<IFixedStepSystem> CallSystem { get; set; } = static s => s.Step(GameClock.FixedStep);

    /// <summary>Runs a part of the frame that is not a hook (input, delayed calls, routines, audio, end).</summary>
    public Action<string, Action> CallPhase { get; set; } = static (_, phase) => phase();

    /// <summary>Just before each physics step, and just after it (inside the step's clock).</summary>
    public Action? BeforePhysicsStep { get; set; }

    public Action? AfterPhysicsStep { get; set; }

    public IReadOnlyList<Component> PhysicsSteppers => _steppers;

    public IReadOnlyList<Component> Updaters => _updaters;

    public IReadOnlyList<Component> LateUpdaters => _lateUpdaters;

    public static void Call(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Physics:
                c.RunPhysicsStep();
                break;
            case Hook.Update:
                c.RunUpdate();
                break;
            default:
                c.RunLateUpdate();
                break;
        }
    }

    /// <summary>One frame of <see cref="HeadlessHost.FrameSeconds"/>.</summary>
    public void Frame()
    {
        var runtime = _runtime;
        var clock = runtime.Clock;
        CallPhase("scene switch, input, first frame", _input);

        var steps = 0;
        while (clock.PhysicsAccumulator + 1e-6 >= GameClock.FixedStep && steps < GameClock.MaxStepsPerFrame)
        {
            clock.PhysicsAccumulator -= GameClock.FixedStep;
            steps++;
            clock.EnterPhysicsStep();
            BeforePhysicsStep?.Invoke();
            Walk(_steppers, Hook.Physics);
            foreach (var system in _systems)
                CallSystem(system);
            AfterPhysicsStep?.Invoke();
            clock.LeavePhysicsStep();
        }

        if (steps == GameClock.MaxStepsPerFrame && clock.PhysicsAccumulator + 1e-6 >= GameClock.FixedStep)
            clock.DropPhysicsBacklog();
        CallPhase("delayed calls", _delayed);
        Walk(_updaters, Hook.Update);
        CallPhase("routines, tweens", _routines);
        Walk(_lateUpdaters, Hook.Late);
        CallPhase("audio", _audio);
        CallPhase("end of frame", _endFrame);
    }

    // As the runtime walks them: the components listed when the walk began, live ones only.
    private void Walk(List<Component> list, Hook hook)
    {
        var count = list.Count;
        if (_walk.Length < count)
            _walk = new Component[count * 2];
        list.CopyTo(_walk);
        for (var i = 0; i < count; i++)
        {
            if (_walk[i].Live)
                CallHook(_walk[i], hook);
        }
    }

    private static List<Component> Items(object list) =>
        (List<Component>)list.GetType().GetField("_items", Private)!.GetValue(list)!;
}
