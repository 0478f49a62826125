/*
 * Launches a gameplay scene for tests and gives them short ways to reach and drive it. Code and
 * Content both reset the statics, make a runtime with a recording event log and register scenes,
 * then hand over to Launch, which writes the launch keys, starts "GamePlay" and runs one frame.
 * The properties look objects up through the static GamePlayScript.Instance at each use, so they
 * follow a scene reload. For the same reason two harnesses cannot be used side by side: launching
 * the second one resets what the first one reads.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Testing;
using Curbside.Engine.Ui;
using Curbside.Game.Ads;
using Curbside.Game.Boot;
using Curbside.Game.Gameplay;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// A running gameplay scene, either built in code (small, no physics) or loaded from the real
/// content. Resets the game's process-wide statics first, since every test shares them.
/// </summary>
internal sealed class GameplayHarness
{
    /// <summary>
    /// Private, so that a harness comes only from Code or Content, which reset the statics before a
    /// runtime exists.
    /// </summary>
    private GameplayHarness(GameRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public EventLog Events => Runtime.Events;

    /// <summary>
    /// Not to be cached across a reload: the instance changes with the scene, and a stored one
    /// would belong to the old stage.
    /// </summary>
    public GamePlayScript Controller => GamePlayScript.Instance ?? throw new InvalidOperationException("no gameplay controller started");

    /// <summary>The car child that is active, or car 1's.</summary>
    public SceneObject ActiveCar => Controller.Vehicles!.Children.FirstOrDefault(c => c.ActiveSelf) ?? Controller.Vehicles!.GetChild(0);

    /// <summary>
    /// Follows the active car, so after a change of car this is a different component. LevelFail
    /// works the same way.
    /// </summary>
    public Parked Parked => ActiveCar.GetComponent<Parked>()!;

    public LevelFail LevelFail => ActiveCar.GetComponent<LevelFail>()!;

    /// <summary>
    /// Puts back the process-wide values that an earlier test may have left. The two flags reach
    /// the game through MainMenuScript, so they have no effect when menuStarted is false and its
    /// instance is null.
    /// </summary>
    public static void ResetStatics(bool threeTimes = false, bool timeTeller = false, bool menuStarted = true)
    {
        GamePlayScript.Instance = null;
        GamePlayScript.Timert = 0;
        // The parking hold time is a static that counts from HoldSeconds, so its starting value is
        // HoldSeconds and not 0.
        Parked.Ttime = Parked.HoldSeconds;
        LevelFail.Instance = null;
        AdmobManager.Instance = null;
        Demonstration.Pending = false;
        Demonstration.TakeTurn();
        MainMenuScript.Instance = menuStarted ? new MainMenuScript { ThreeTimes = threeTimes, TimeTeller = timeTeller } : null;
    }

    /// <summary>Writes the keys a stage button writes.</summary>
    public static void WriteLaunchKeys(GameRuntime runtime, int code, int? car = null)
    {
        // The tens digit is the car: code 42 is car 4, stage 2. Passing a car puts a different one
        // on that stage.
        runtime.Prefs.SetInt("Car", car ?? code / 10);
        runtime.Prefs.SetInt("CarNumStageNum", code);
        // Written only for a positive number of minutes; otherwise a TimeSaver already in the
        // preferences stays as it was.
        if (Game.Progress.StageCodes.Minutes(code) is > 0 and var m)
            runtime.Prefs.SetInt("TimeSaver", m);
    }

    /// <summary>The code-built scene: same object layout as the real one, no physics.</summary>
    public static GameplayHarness Code(int code, int? car = null, bool threeTimes = false, bool timeTeller = false, bool menuStarted = true, Action<GameRuntime>? before = null)
    {
        ResetStatics(threeTimes, timeTeller, menuStarted);
        var runtime = new GameRuntime(events: new EventLog(record: true));
        runtime.Ads = new HouseAds(runtime);
        runtime.Scenes.Register("GamePlay", BuildScene);
        // A menu with a single bare object, enough for a test that leaves the stage to have a
        // scene to load.
        runtime.Scenes.Register("MainMenu", s => s.AddRoot(new SceneObject("Menu")));
        return Launch(runtime, code, car, before);
    }

    /// <summary>The real gameplay scene from the content folder.</summary>
    public static GameplayHarness Content(int code, int? car = null, bool threeTimes = false, bool timeTeller = false, bool menuStarted = true, bool autopilot = false, Action<GameRuntime>? before = null, Engine.Preferences.PreferencesStore? prefs = null)
    {
        ResetStatics(threeTimes, timeTeller, menuStarted);
        // The content folder is expected beside the test binaries.
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var runtime = new GameRuntime(prefs: prefs, events: new EventLog(record: true)) { ContentRoot = root, AutopilotEnabled = autopilot };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(root, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        return Launch(runtime, code, car, before);
    }

    // Both scenes start the way the menu starts a stage: launch keys written, then "GamePlay" loaded.
    private static GameplayHarness Launch(GameRuntime runtime, int code, int? car, Action<GameRuntime>? before)
    {
        // The order matters: the keys come first so that the callback can override them, and the
        // callback comes before Start so that the scene sees its changes.
        WriteLaunchKeys(runtime, code, car);
        before?.Invoke(runtime);
        var h = new GameplayHarness(runtime);
        Assert.True(runtime.Start("GamePlay"));
        // One frame lets the scene's scripts start; callers can use Controller as soon as they get
        // the harness.
        h.Host.Step();
        return h;
    }

    public static SceneObject Obj(string name, bool active = true, string tag = "")
    {
        var o = new SceneObject(name, tag);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Builds panels, labels, cars and stages first and the controller last, since the script needs
    /// references to all of them. Names and tags are part of the contract: Spot and the tests find
    /// objects by them.
    /// </summary>
    private static void BuildScene(Scene scene)
    {
        var ui = Obj("Canvas");
        // Panels start switched off, so a test that finds one active knows that the game opened
        // it.
        SceneObject Panel(string name)
        {
            var p = Obj(name, active: false);
            p.AddComponent(new Engine.Ui.Panel { Anchor = Anchor.Stretch });
            ui.AddChild(p);
            return p;
        }

        var pause = Panel("PausePanel");
        var complete = Panel("CompletePanel");
        var fail = Panel("FailPanel");
        var loading = Panel("LoadingPanel");
        var guiding = Panel("GuidingPanel");
        var timerPanel = Panel("TimerPanel");
        var timerGuide = Panel("TimerGuidePanel");
        var red = Panel("RedImage");
        var bar = Panel("ParkingBar");
        var controls = Obj("ControllerButton");
        ui.AddChild(controls);
        var timet = Obj("Timet");
        timet.AddComponent(new TextLabel());
        ui.AddChild(timet);
        var crashes = Obj("NoOfCrashes");
        crashes.AddComponent(new TextLabel());
        ui.AddChild(crashes);

        var vehicles = Obj("Vehicles");
        // All eight cars start inactive and the game switches on the chosen one; until then
        // ActiveCar falls back to car 1.
        for (var n = 1; n <= 8; n++)
        {
            var car = Obj($"Car{n}", active: false, tag: "Car");
            car.AddComponent(new RigidBody { IsKinematic = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f) });
            // Every car gets the same panels and the same crash label, so a test reads the same
            // objects whichever car is chosen.
            car.AddComponent(new Parked { CompletePanel = complete, ParkingBar = bar, ControllerButtons = controls });
            car.AddComponent(new LevelFail { LevelFailPanel = fail, RedImage = red, ContollerButton = controls, NoOfCrashes = crashes.GetComponent<TextLabel>() });
            vehicles.AddChild(car);
        }

        var controller = Obj("GameController");
        var click = controller.AddComponent<AudioSource>();
        var script = new GamePlayScript
        {
            PausePanel = pause,
            CompletePanel = complete,
            FailPanel = fail,
            LoadingPanel = loading,
            GuidingPanel = guiding,
            TimerPanel = timerPanel,
            TimerGuidePanel = timerGuide,
            ControllerButton = controls,
            Vehicles = vehicles,
            Click = click,
            Timet = timet.GetComponent<TextLabel>(),
        };
        var roots = new SceneObject[8];
        for (var c = 1; c <= 8; c++)
        {
            var root = Obj($"Car{c}Stages");
            for (var s = 1; s <= 5; s++)
            {
                var stage = Obj($"Stage{s}", active: false);
                stage.LocalPosition = StartPosition(c, s);
                stage.LocalRotation = StartRotation(c, s);
                // Far from the start, so only the reports a test feeds by hand reach the car.
                var spot = Obj("Spot", tag: $"Car{c}Stage{s}");
                spot.LocalPosition = new Vector3(0, -100, 0);
                spot.AddComponent(new BoxCollider { IsTrigger = true });
                stage.AddChild(spot);
                root.AddChild(stage);
            }

            // Cars count from 1 and the array from 0; the same shift applies wherever a stage is
            // fetched with GetChild(stage - 1).
            roots[c - 1] = root;
            scene.AddRoot(root);
        }

        (script.Car1Stages, script.Car2Stages, script.Car3Stages, script.Car4Stages) = (roots[0], roots[1], roots[2], roots[3]);
        (script.Car5Stages, script.Car6Stages, script.Car7Stages, script.Car8Stages) = (roots[4], roots[5], roots[6], roots[7]);
        // Attached only after the stage roots are assigned, and before the controller joins the
        // scene, so the script never starts with half its references.
        controller.AddComponent(script);
        scene.AddRoot(controller);
        scene.AddRoot(vehicles);
        scene.AddRoot(ui);
    }

    /// <summary>
    /// Different for each stage, so a car on the wrong one is noticed: car 4, stage 2 starts at
    /// (400, 0.5, 100).
    /// </summary>
    public static Vector3 StartPosition(int car, int stage) => new(100 * car, 0.5f, 50 * stage);

    /// <summary>
    /// Yaw in radians, also different for each stage: car 4, stage 2 gives (20 + 2) * 0.1 = 2.2.
    /// The range runs from 0.6 to 4.5, less than a full turn, so no two headings coincide.
    /// </summary>
    public static Quaternion StartRotation(int car, int stage) => Quaternion.CreateFromYawPitchRoll((car * 5 + stage) * 0.1f, 0, 0);

    /// <summary>The spot trigger of a stage in the code-built scene.</summary>
    public Collider Spot(int car, int stage) => Controller.StageRoot(car)!.GetChild(stage - 1).FindChild("Spot")!.GetComponent<BoxCollider>()!;

    /// <summary>The tagged spot trigger of a stage in the real scene.</summary>
    public Collider SpotOf(int code)
    {
        // Searches the stage's whole subtree, because the spot may sit at any depth in the real
        // scene. Single throws if no trigger carries the stage's tag or if several do.
        var colliders = new List<BoxCollider>();
        Assert.True(Game.Progress.StageId.TryFromCode(code, out var stage));
        Controller.StageRoot(stage.Car)!.GetChild(stage.Stage - 1).GetComponentsInChildren(colliders);
        return colliders.Single(c => c.IsTrigger && c.SceneObject.Tag == stage.Name);
    }

    /// <summary>Feeds one physics step's worth of stay reports by hand, as the physics world would.</summary>
    public void StayOneStep(Collider spot, int colliders = 1)
    {
        // With colliders above 1, several stay reports arrive within one step, as for a car
        // touching the spot with more than one collider. That lets a test check that a step is
        // counted once.
        PhysicsStep.Run(Runtime, () =>
        {
            for (var i = 0; i < colliders; i++)
                Messages.TriggerStay(Parked, spot);
        });
    }

    public void Leave()
    {
        // Sent inside a physics step like the stay reports, so both reach Parked in the same
        // setting.
        PhysicsStep.Run(Runtime, () => Messages.TriggerLeft(Parked));
    }

    /// <summary>
    /// Delivered straight to the active car's LevelFail, so the crash count can be read without
    /// running a frame. Without an argument it hits a new "Wall" that belongs to no scene.
    /// </summary>
    public void Crash(SceneObject? other = null) => Messages.ContactBegan(LevelFail, new Collision(other ?? Obj("Wall"), null));

    /// <summary>
    /// Null counts as inactive, and so does an object whose parent is switched off.
    /// </summary>
    public bool Active(SceneObject? o) => o is { ActiveInHierarchy: true };

    public void Click(string name)
    {
        // Passes the button's name directly to the controller, without the pointer or the UI, so
        // it does not test whether the button can be seen or reached.
        Controller.BtnArgs(name);
    }
}
