using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// "Show me": the stage played once by the planning autopilot from its start, under a "Demo"
/// banner with its planned path drawn on the ground, then started again for the player with a
/// fresh count of crashes and time. A demonstration pays nothing, unlocks nothing, counts no
/// crash, runs no clock and writes no preference key.
/// </summary>
public sealed class Demonstration : Component
{
    /// <summary>Seconds the car is shown standing in the bay before the player's turn.</summary>
    public const float ShowParkedSeconds = 1.5f;

    public SceneObject? Banner;

    /// <summary>Shown beside the banner while the autopilot works out its way (the game holds meanwhile).</summary>
    public SceneObject? Planning;

    private Autopilot? _driver;
    private double _endAt = -1;
    private bool _ended;

    /// <summary>Set by the "Show me" button: the next gameplay load is a demonstration.</summary>
    public static bool Pending { get; set; }

    /// <summary>True while a demonstration plays: the outcome components stand aside.</summary>
    public static bool Running { get; private set; }

    /// <summary>The autopilot of the demonstration playing, whose path is drawn on the ground.</summary>
    public static Autopilot? Driver { get; private set; }

    /// <summary>Called by stage setup: whether this load plays the demonstration asked for.</summary>
    public static bool TakeTurn()
    {
        Running = Pending;
        Pending = false;
        Driver = null;
        return Running;
    }

    /// <summary>Drives the stage with <paramref name="autopilot"/> and shows the banner.</summary>
    public void Play(Autopilot? autopilot)
    {
        Banner?.SetActive(true);
        Runtime.Events.Emit("demo", new { state = "start" });
        if (autopilot is null)
        {
            HandBack();
            return;
        }

        _driver = autopilot;
        Driver = autopilot;
        autopilot.Engaged = true;
        autopilot.Finished += OnFinished;
        autopilot.PlanningChanged += OnPlanning;
    }

    private void OnPlanning(Autopilot autopilot, bool planning) => Planning?.SetActive(planning);

    private bool _viewSet;

    private void OnFinished(Autopilot autopilot) =>
        _endAt = Time.Time + (autopilot.State == AutopilotState.Arrived ? ShowParkedSeconds : 0.5f);

    protected override void OnUpdate()
    {
        // Watched from above, where the whole way in and its path on the ground can be seen; the
        // player's own view comes back with the stage.
        if (!_viewSet && _driver?.Car?.GetComponentInChildren<CarCameras>() is { } cameras)
        {
            _viewSet = true;
            cameras.Select(CarView.Top);
        }

        if (_endAt >= 0 && Time.Time >= _endAt)
        {
            _endAt = -1;
            HandBack();
        }
    }

    // The player's turn: the stage loads afresh, as "Replay" would.
    private void HandBack()
    {
        if (_ended)
            return;
        _ended = true;
        Runtime.Events.Emit("demo", new { state = "end" });
        Scenes.LoadSceneAsync("GamePlay");
    }

    protected override void OnDestroyed()
    {
        if (_driver is not null)
        {
            _driver.Finished -= OnFinished;
            _driver.PlanningChanged -= OnPlanning;
        }

        // Leaving a demonstration some other way (Home) ends it too; a newer one is left alone.
        if (_driver is not null && Driver == _driver)
        {
            Driver = null;
            Running = false;
        }
    }
}
