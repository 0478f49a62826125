using Curbside.Engine.Ads;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Physics;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Ui;

namespace Curbside.Engine;

/// <summary>
/// One running game: clock, scenes, preferences, input, audio, UI and the frame loop.
/// Hosts (the window, the headless runner, tests) create one and call <see cref="RunFrame"/>.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private readonly ComponentList _updaters = new();
    private readonly ComponentList _physicsSteppers = new();
    private readonly ComponentList _lateUpdaters = new();
    private readonly List<Component> _startQueue = new(64);
    private readonly List<Component> _startBatch = new(64);
    private readonly List<SceneObject> _destroyQueue = new(16);
    private readonly List<IFixedStepSystem> _fixedStepSystems = [];
    private readonly HashSet<(Component, string)> _reportedFaults = [];
    private readonly SaveNotice _saveNotice;
    private ProblemDialog? _problemDialog;
    private double _sceneStartedAt;
    private bool _sweepDelayedCalls;
    private int _heldAtStep = -1;
    private IAdService? _ads;

    public GameRuntime(IPlatform? platform = null, PreferencesStore? prefs = null, EventLog? events = null)
    {
        Platform = platform ?? new NullPlatform();
        Prefs = prefs ?? new PreferencesStore();
        Events = events ?? new EventLog();
        Clock = new GameClock();
        DelayedCalls = new DelayedCalls(Clock);
        Routines = new Routines(Clock);
        Tweens = new Tweens(Clock);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Audio = new AudioSystem(Events);
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld();
        _saveNotice = new SaveNotice(this);
        AddFixedStepSystem(Physics);
        Events.Clock = Clock;
        // Checked first so a run with no event log builds no event objects.
        Prefs.Changed += (key, value) =>
        {
            if (Events.IsEnabled)
                Events.Emit("pref", new { key, value });
        };
        Scenes.SceneStarted += scene =>
        {
            Events.Emit("scene", new { name = scene.Name });
            _sceneStartedAt = Clock.RealTime;
            // Progress reaches the disk at every scene change.
            Prefs.Save();
        };
        Scenes.LoadFailed += OnLoadFailed;
    }

    /// <summary>Longest real time the build's first scene may stay up before the next one is loaded anyway.</summary>
    public const double FirstSceneTimeout = 15;

    /// <summary>
    /// The build's first scene is a boot scene that only hands over to the next one: when it has not
    /// done so within <see cref="FirstSceneTimeout"/> the next scene is loaded anyway, and when a load
    /// from it fails there is nothing to go back to, so the game ends with <see cref="FatalError"/>.
    /// </summary>
    public bool FirstSceneHandsOver { get; set; }

    /// <summary>Why the game could not go on (the scene after the first one failed to load); null while it can.</summary>
    public string? FatalError { get; private set; }

    /// <summary>The title of the problem dialog on screen, or null.</summary>
    public string? ProblemShown => _problemDialog?.Shown;

    /// <summary>The text under the problem dialog's title (empty when none was shown).</summary>
    public string ProblemDetail => _problemDialog?.Detail ?? "";

    /// <summary>
    /// Puts a dialog over everything: what could not be done and why, with Back (and Esc, Enter).
    /// <paramref name="back"/> runs when the player closes it.
    /// </summary>
    public void ShowProblem(string title, string detail, Action? back = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(detail);
        if (_problemDialog is null || !_problemDialog.SceneObject.IsAlive)
            _problemDialog = ProblemDialog.Build(Scenes.Persistent);
        _problemDialog.Show(title, detail, back);
    }

    private void OnLoadFailed(string name, SceneLoadException e)
    {
        var active = Scenes.Active;
        // The first scene only hands over to the next one: with that gone there is nothing to go back to.
        if (active is null || (FirstSceneHandsOver && active.Name == Scenes.FirstScene))
        {
            Platform.Log(e.Message + "; the game cannot go on without it");
            FatalError = e.Message;
            RequestQuit();
            return;
        }

        Platform.Log(e.Message + " (the current scene keeps running)");
        var back = active.Name;
        // Back starts the current scene afresh, so no loading panel is left up.
        ShowProblem($"\"{name}\" could not be loaded", e.Message, () => Scenes.LoadScene(back));
    }

    // The first scene's hand-off is a delayed call in game code; if it never comes, the game still moves on.
    private void WatchFirstScene()
    {
        if (!FirstSceneHandsOver || Scenes.Active is not { } active || active.Name != Scenes.FirstScene || Scenes.PendingScene is not null)
            return;
        if (Clock.RealTime - _sceneStartedAt < FirstSceneTimeout)
            return;
        var next = Scenes.Names.Skip(1).FirstOrDefault();
        _sceneStartedAt = Clock.RealTime;
        if (next is null)
            return;
        Platform.Log($"scene \"{active.Name}\" did not hand over within {FirstSceneTimeout:0} s; loading \"{next}\"");
        Scenes.LoadScene(next);
    }

    public GameClock Clock { get; }

    public SceneManager Scenes { get; }

    public PreferencesStore Prefs { get; }

    public InputState Input { get; }

    /// <summary>The key and gamepad button behind each action; the desktop settings load and save them.</summary>
    public InputBindings Bindings { get; } = new();

    public AudioSystem Audio { get; }

    public UiSystem Ui { get; }

    /// <summary>The physics world: bodies, colliders, triggers, contacts and ray casts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The player's driving aids and chosen view, shared by every car.</summary>
    public Vehicles.DrivingAidSettings Aids { get; } = new();

    /// <summary>Frees the physics world's native buffers; the runtime is not run afterwards.</summary>
    public void Dispose() => Physics.Dispose();

    public IPlatform Platform { get; }

    public EventLog Events { get; }

    /// <summary>The developer's log (a file and, with --verbose, standard error; never the player's screen).</summary>
    public DebugLog DebugLog { get; } = new();

    public DelayedCalls DelayedCalls { get; }

    public Routines Routines { get; }

    /// <summary>Value tweens in game time.</summary>
    public Tweens Tweens { get; }

    /// <summary>The game's own services of this run (set by the launcher, read by components).</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>Where ads come from; the launcher sets the game's own. Without one, no ad ever fills.</summary>
    public IAdService Ads
    {
        get => _ads ??= new NullAdService();
        set => _ads = value;
    }

    /// <summary>Folder of the game's content (scenes, prefabs, cars, stages).</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// True while something shows this run's world (a window). Headless runs set it false, and what
    /// only feeds the screen (cameras, guide lines, the sensors' arcs) skips its work; the game plays
    /// the same either way.
    /// </summary>
    public bool HasView { get; set; } = true;

    /// <summary>Times the physics steps of each frame into <see cref="PhysicsStepMs"/> (the window's F3 figures ask for it).</summary>
    public bool MeasurePhysics { get; set; }

    /// <summary>Wall time of one physics step (component hooks and the world step), milliseconds, smoothed; 0 until measured.</summary>
    public double PhysicsStepMs { get; private set; }

    /// <summary>Work the game holds for (the autopilot's plans): inline unless the host gives it a runner.</summary>
    public HeldWork Held { get; } = new();

    /// <summary>Set by the command line: the autopilot drives the car on the route of the scene.</summary>
    public bool AutopilotEnabled { get; set; }

    /// <summary>True once something asked the game to quit; the host ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs at the start of every frame, after the clock moved: input sources (scripts, backends) act here.</summary>
    public event Action? InputPhase;

    /// <summary>Runs after the late update, before the host draws.</summary>
    public event Action? FrameEnded;

    /// <summary>Adds a system that runs on every physics step after the components' physics hooks (the physics world).</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedStepSystems.Add(system);

    /// <summary>The notice on screen while progress is not being saved, or null.</summary>
    public string? SaveNoticeText => _saveNotice.Text;

    /// <summary>Faults raised by handlers so far (a handler that throws ends that run only; the game goes on).</summary>
    public List<string> Faults { get; } = [];

    internal void ReportFault(Component component, string where, Exception e)
    {
        var line = $"{component.GetType().Name} on '{component.SceneObject.Path}' ({where}): {e.GetType().Name}: {e.Message}";
        if (Faults.Count < 1000)
            Faults.Add(line);
        // Once per component and handler, so a fault on every frame does not flood the log.
        if (_reportedFaults.Add((component, where)))
        {
            Platform.Log(line + "; the handler was stopped there and the game goes on");
            Events.Emit("fault", new { component = component.GetType().Name, path = component.SceneObject.Path, where, message = e.Message });
        }
    }

    /// <summary>Asks the game to end after the current frame. The preferences are saved first.</summary>
    public void RequestQuit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Prefs.Save();
    }

    /// <summary>Loads the first scene at once (before the first frame).</summary>
    public bool Start(string? sceneName = null)
    {
        var name = sceneName ?? Scenes.FirstScene ?? throw new InvalidOperationException("No scene is registered.");
        return Scenes.SwitchNow(name);
    }

    /// <summary>
    /// One frame, in this order:
    /// 1. a due scene switch (the old scene ends, the new one's created hooks run): before the frame
    ///    begins, so the host drew the old scene after the frame that asked, and the new scene is
    ///    never drawn before its first-frame hooks and cameras ran;
    /// 2. input: sources act (<see cref="InputPhase"/>: scripts, backends), this frame's key and
    ///    pointer edges are taken, then pointer presses and shortcut keys reach the UI;
    /// 3. first-frame hooks (components activated by one get theirs in the same pass);
    /// 4. physics steps of <see cref="GameClock.FixedStep"/>: component physics hooks, then the
    ///    fixed-step systems (the world step with its trigger and contact reports);
    /// 5. delayed calls that are due; 6. every-frame hooks; 7. timed routines; 8. value tweens;
    ///    9. late update; 10. sounds follow the frame (<see cref="AudioSystem.EndFrame"/>), then <see cref="FrameEnded"/>;
    /// 11. end of frame: objects destroyed during the frame are removed, preferences are saved when due.
    /// The host draws after this. While <see cref="Held"/> work runs, a call does nothing: the frame
    /// waits before it begins, or before its next physics step, and goes on from there later.
    /// </summary>
    public void RunFrame(double realSeconds)
    {
        // Held work (a plan) is under way: the game waits for it, and the time the host spent
        // meanwhile is not game time. A frame held between its physics steps goes on where it stopped.
        if (Held.Busy)
        {
            // What the frame so far switched on (a banner, a label) shows while the game waits.
            Ui.Invalidate();
            return;
        }

        if (_heldAtStep >= 0)
        {
            var done = _heldAtStep;
            _heldAtStep = -1;
            if (RunPhysicsSteps(done))
                FinishFrame();
            return;
        }

        // Still on the clock of the frame that is over, as if at its end.
        Scenes.SwitchIfDue();

        Clock.BeginFrame(realSeconds);
        InputPhase?.Invoke();
        Input.BeginFrame();
        Ui.ProcessInput();

        RunFirstFrameHooks();

        if (RunPhysicsSteps(0))
            FinishFrame();
    }

    // Steps physics on from the frame's step number given; false when held work stopped it before
    // a step (the frame goes on from there once the work is done).
    private bool RunPhysicsSteps(int steps)
    {
        var physicsStart = MeasurePhysics ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        while (Clock.PhysicsAccumulator + GameClock.Epsilon >= GameClock.FixedStep && steps < GameClock.MaxStepsPerFrame)
        {
            if (Held.Busy)
            {
                _heldAtStep = steps;
                return false;
            }

            Clock.PhysicsAccumulator -= GameClock.FixedStep;
            steps++;
            Clock.EnterPhysicsStep();
            try
            {
                _physicsSteppers.Run(default(PhysicsStepHook));
                foreach (var system in _fixedStepSystems)
                    system.Step(GameClock.FixedStep);
            }
            finally
            {
                Clock.LeavePhysicsStep();
            }
        }

        if (steps == GameClock.MaxStepsPerFrame && Clock.PhysicsAccumulator + GameClock.Epsilon >= GameClock.FixedStep)
            Clock.DropPhysicsBacklog();
        if (MeasurePhysics && steps > 0)
        {
            var perStep = System.Diagnostics.Stopwatch.GetElapsedTime(physicsStart).TotalMilliseconds / steps;
            // Smoothed over about a second, so the figure can be read.
            PhysicsStepMs = PhysicsStepMs <= 0 ? perStep : PhysicsStepMs + (perStep - PhysicsStepMs) * 0.05;
        }

        return true;
    }

    private void FinishFrame()
    {
        DelayedCalls.RunDue();
        _updaters.Run(default(UpdateHook));
        Routines.RunDue();
        Tweens.Update();
        _lateUpdaters.Run(default(LateUpdateHook));
        Audio.EndFrame(this);
        FrameEnded?.Invoke();

        EndFrame();
    }

    private void RunFirstFrameHooks()
    {
        // Components activated by a first-frame hook get theirs in the same pass.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                if (c.Destroyed || c.Started)
                    continue;
                if (!c.SceneObject.ActiveInHierarchy)
                {
                    c.StartPending = false;
                    continue;
                }

                c.RunFirstFrame();
            }
        }

        _startBatch.Clear();
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            foreach (var obj in _destroyQueue)
                obj.DestroyNow();
            _destroyQueue.Clear();
            MarkListsDirty();
        }

        if (_sweepDelayedCalls)
        {
            _sweepDelayedCalls = false;
            DelayedCalls.RemoveDestroyed();
            Tweens.RemoveDestroyed();
        }

        _updaters.Sweep();
        _physicsSteppers.Sweep();
        _lateUpdaters.Sweep();
        Prefs.SaveIfDue(Clock.RealTime);
        _saveNotice.Update();
        WatchFirstScene();
    }

    internal void Register(Component component)
    {
        if (component is UiElement element)
            Ui.Track(element);
        var hooks = HookTable.For(component.GetType());
        if ((hooks & HookTable.Hooks.Update) != 0)
            _updaters.Add(component);
        if ((hooks & HookTable.Hooks.PhysicsStep) != 0)
            _physicsSteppers.Add(component);
        if ((hooks & HookTable.Hooks.LateUpdate) != 0)
            _lateUpdaters.Add(component);
    }

    internal void QueueStart(Component component) => _startQueue.Add(component);

    internal void QueueDestroy(SceneObject obj)
    {
        obj.MarkDead();
        _destroyQueue.Add(obj);
        _sweepDelayedCalls = true;
    }

    internal void OnSceneUnloaded(Scene scene)
    {
        _sweepDelayedCalls = true;
        MarkListsDirty();
        DelayedCalls.RemoveDestroyed();
        Tweens.RemoveDestroyed();
        _sweepDelayedCalls = false;
    }

    private void MarkListsDirty()
    {
        Ui.DropDestroyed();
        _updaters.MarkDirty();
        _physicsSteppers.MarkDirty();
        _lateUpdaters.MarkDirty();
    }
}
