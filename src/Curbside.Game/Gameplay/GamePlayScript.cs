using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Ui;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;
using Curbside.Game.Sound;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The gameplay scene's controller: puts the chosen car on the chosen stage, runs the guidance
/// panels and the countdown of timed stages, and answers the in-game buttons.
/// </summary>
public sealed class GamePlayScript : Component, IButtonHandler
{
    public SceneObject? PausePanel;
    public SceneObject? CompletePanel;
    public SceneObject? FailPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? GuidingPanel;
    public SceneObject? TimerPanel;
    public SceneObject? TimerGuidePanel;
    public SceneObject? Car1Stages;
    public SceneObject? Car2Stages;
    public SceneObject? Car3Stages;
    public SceneObject? Car4Stages;
    public SceneObject? Car5Stages;
    public SceneObject? Car6Stages;
    public SceneObject? Car7Stages;
    public SceneObject? Car8Stages;
    public SceneObject? ControllerButton;
    public SceneObject? Vehicles;

    /// <summary>Remaining countdown seconds; kept for the whole process, written only by countdown steps.</summary>
    public static int Timert;

    /// <summary>The countdown beeps once a second for this many last seconds.</summary>
    public const int WarningSeconds = 10;

    public AudioSource? Click;

    /// <summary>The controller of the latest gameplay scene; never cleared.</summary>
    public static GamePlayScript? Instance;

    public TextLabel? Timet;

    /// <summary>The planning autopilot of the stage being played (it drives only when asked).</summary>
    public Engine.Vehicles.Autopilot? Autopilot { get; private set; }

    /// <summary>
    /// True while the stage is being driven: no pause, complete, fail or loading panel is up.
    /// Completion leaves the time running, so what only belongs to the drive asks this.
    /// </summary>
    public bool Driving => !Shown(PausePanel) && !Shown(CompletePanel) && !Shown(FailPanel) && !Shown(LoadingPanel);

    private static bool Shown(SceneObject? panel) => panel is not null && panel.ActiveInHierarchy;

    // The display text is rebuilt only when the count changes, so steady frames allocate nothing.
    private int _shownTimert = int.MinValue;

    // Until a new countdown writes its first second, the clock shows that countdown's full time
    // rather than what an earlier countdown left in Timert. Display only: Timert is not touched.
    private int _startingSeconds = -1;

    // Without a menu controller in this process (a start straight into a stage) no guidance runs.
    private static bool TimeTeller => MainMenuScript.Instance?.TimeTeller ?? false;

    private static bool ThreeTimes => MainMenuScript.Instance?.ThreeTimes ?? false;

    protected override void OnFirstFrame()
    {
        Instance = this;
        if (BackIfStageBroken())
            return;
        // A stage always starts with its sounds running, however the last one was left.
        Audio.GamePaused = false;
        // A demonstration shows the driving alone: no guidance, no clock.
        var demo = Demonstration.TakeTurn();
        if (TimeTeller && !demo)
        {
            ControllerButton?.SetActive(false);
            Invoke("GuidingPanelOff", 0.1f);
        }

        if (ThreeTimes && !demo)
        {
            GuidingPanel?.SetActive(true);
            Invoke("GuidingPanelOff", 4f);
        }

        var car = Prefs.GetInt(PrefKeys.Car);
        for (var n = 1; n <= Roster.Cars; n++)
        {
            if (car != n || Vehicles is null)
                continue;
            for (var i = 0; i < Roster.Cars && i < Vehicles.ChildCount; i++)
                Vehicles.GetChild(i).SetActive(false);
            if (n - 1 < Vehicles.ChildCount)
                Vehicles.GetChild(n - 1).SetActive(true);
        }

        var code = Prefs.GetInt(PrefKeys.StageCode);
        foreach (var stage in Roster.Stages)
        {
            if (code != stage.Code)
                continue;
            PlaceOnStage(stage.Car, stage.Stage);
            SurfaceGrip.Apply(StageRoot(stage.Car)?.GetChild(stage.Stage - 1), Vehicles?.GetChild(stage.Car - 1));
            Autopilot = Gameplay.StageAutopilot.Attach(this, stage.Code);
            if (demo)
                SceneObject.GetComponent<Demonstration>()?.Play(Autopilot);
            else if (stage.IsTimed)
            {
                _countdown = PrepareRoutine(StartTimer(0, minutesFromPrefs: true));
                Invoke("TimePanelON", 4.1f);
            }
        }
    }

    // A stage whose file could not be loaded stands as an empty placeholder: say which and why, over
    // the menu's car selection, instead of leaving the player in an empty world.
    private bool BackIfStageBroken()
    {
        var code = Prefs.GetInt(PrefKeys.StageCode);
        var root = StageRoot(code / 10);
        var stage = code % 10;
        if (root is null || stage < 1 || stage > root.ChildCount)
            return false;
        // A stage is built when it is first needed: whether its file was sound is known after that.
        var chosen = root.GetChild(stage - 1);
        chosen.BuildDeferred();
        if (chosen.GetComponent<Engine.Scenes.Files.BrokenContent>() is not { } broken)
            return false;
        Runtime.Events.Emit("stage_broken", new { stage = code, file = broken.File, reason = broken.Reason });
        Runtime.ShowProblem($"Stage {code / 10}-{stage} could not be loaded", $"{broken.Reason.TrimEnd('.')}. Every other stage can still be played.");
        Prefs.SetInt(PrefKeys.CarSel, 1);
        Scenes.LoadScene("MainMenu");
        return true;
    }

    private void PlaceOnStage(int car, int stage)
    {
        var root = StageRoot(car);
        if (root is null || stage - 1 >= root.ChildCount)
            return;
        var stageChild = root.GetChild(stage - 1);
        stageChild.SetActive(true);
        if (Vehicles is null || car - 1 >= Vehicles.ChildCount)
            return;
        var carObject = Vehicles.GetChild(car - 1);
        carObject.Position = stageChild.Position;
        carObject.Rotation = stageChild.Rotation;
    }

    /// <summary>The stage being played: the first active stage under the stage roots; null when none is.</summary>
    public SceneObject? PlayingStage()
    {
        for (var car = 1; car <= Roster.Cars; car++)
        {
            if (StageRoot(car) is not { } root)
                continue;
            // By index: a foreach over the children's list would allocate.
            for (var i = 0; i < root.ChildCount; i++)
            {
                if (root.GetChild(i) is { ActiveInHierarchy: true } stage)
                    return stage;
            }
        }

        return null;
    }

    /// <summary>The rear-view camera of the car being driven; null when no car is.</summary>
    public Engine.Rendering.Camera? DrivenRearView()
    {
        if (Vehicles is not { } vehicles)
            return null;
        for (var i = 0; i < vehicles.ChildCount; i++)
        {
            if (vehicles.GetChild(i) is { ActiveInHierarchy: true } car)
                return car.GetComponentInChildren<Engine.Vehicles.CarCameras>()?.RearView?.GetComponent<Engine.Rendering.Camera>();
        }

        return null;
    }

    /// <summary>The stage root of a car number 1 … 8.</summary>
    public SceneObject? StageRoot(int car) => car switch
    {
        1 => Car1Stages,
        2 => Car2Stages,
        3 => Car3Stages,
        4 => Car4Stages,
        5 => Car5Stages,
        6 => Car6Stages,
        7 => Car7Stages,
        8 => Car8Stages,
        _ => null,
    };

    private void GuidingPanelOff()
    {
        GuidingPanel?.SetActive(false);
        if (TimeTeller)
        {
            TimerGuidePanel?.SetActive(true);
            Invoke("TimerGuidePanelOff", 4f);
        }
    }

    private void TimerGuidePanelOff()
    {
        TimerGuidePanel?.SetActive(false);
        ControllerButton?.SetActive(true);
    }

    // Made as the stage starts, so the countdown's start mid-drive allocates nothing.
    private Routine? _countdown;

    private void TimePanelON()
    {
        var countdown = _countdown;
        _countdown = null;
        if (countdown is not null)
            StartRoutine(countdown);
        else
            StartRoutine(StartTimer(0, minutesFromPrefs: true));
        TimerPanel?.SetActive(true);
    }

    /// <summary>Starts another countdown of <paramref name="timeGiven1"/> minutes on this controller.</summary>
    public void StartTimerCoroutine(int timeGiven1) => StartRoutine(StartTimer(timeGiven1));

    // The minutes of a stage's own countdown are read from the store as it starts.
    private IEnumerator<Wait> StartTimer(int timeGiven, bool minutesFromPrefs = false)
    {
        if (minutesFromPrefs)
            timeGiven = Prefs.GetInt(PrefKeys.TimeSaver);
        // Asked first: the event's fields are an allocation nobody needs when no log is written.
        if (Runtime.Events.IsEnabled)
            Runtime.Events.Emit("countdown", new { minutes = timeGiven });
        var count = timeGiven;
        count *= 60;
        if (count > 0)
            _startingSeconds = count;
        while (true)
        {
            if (count <= 0)
            {
                LevelFail.Instance?.FailByTimeout();
                StopAllRoutines();
                yield break;
            }

            yield return Wait.RealSeconds(1f);
            count--;
            Timert = count;
            if (count is > 0 and <= WarningSeconds)
                SoundCues.PlayCountdownBeep(Runtime, count);
            _startingSeconds = -1;
        }
    }

    /// <summary>Stops every countdown of this controller; the remaining seconds stay as they are.</summary>
    public void StopTimer() => StopAllRoutines();

    protected override void OnUpdate()
    {
        var driving = Driving;
        if (driving != _insetsAllowed)
        {
            _insetsAllowed = driving;
            HideRearViews(!driving);
        }

        var shown = _startingSeconds >= 0 ? _startingSeconds : Timert;
        if (Timet is null || shown == _shownTimert)
            return;
        _shownTimert = shown;
        Timet.Text = FormatTime(shown);
        // The last seconds' beeps have a picture too: the clock turns red and blinks with them.
        _timetColor ??= Timet.Color;
        Timet.Color = shown is > 0 and <= WarningSeconds ? (shown % 2 == 0 ? WarningColor : WarningBlinkColor) : _timetColor.Value;
    }

    private bool _insetsAllowed = true;

    // By index: a foreach over the children's list would allocate.
    private void HideRearViews(bool hidden)
    {
        if (Vehicles is not { } vehicles)
            return;
        for (var i = 0; i < vehicles.ChildCount; i++)
        {
            if (vehicles.GetChild(i).GetComponentInChildren<Engine.Vehicles.CarCameras>() is { } cameras)
                cameras.InsetHidden = hidden;
        }
    }

    private static readonly Color WarningColor = new(255, 80, 64);
    private static readonly Color WarningBlinkColor = new(255, 200, 190);
    private Color? _timetColor;

    /// <summary>Whether a countdown has started on this controller and not yet written its first second.</summary>
    public bool ShowsStartingTime => _startingSeconds >= 0;

    // Every time a countdown of up to ten minutes shows, written once: the running clock formats no string.
    private static readonly string[] TimeTexts = [.. Enumerable.Range(0, 10 * 60 + 1).Select(Format)];

    /// <summary>Minutes and two-digit seconds: 125 is "2:05", 9 is "0:09".</summary>
    public static string FormatTime(int seconds) => seconds >= 0 && seconds < TimeTexts.Length ? TimeTexts[seconds] : Format(seconds);

    private static string Format(int seconds)
    {
        var s = Math.Abs((long)seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{(seconds < 0 ? "-" : "")}{s / 60}:{s % 60:00}");
    }

    public void BtnArgs(string BtnName)
    {
        if (BtnName == "Pause")
        {
            Click?.Play();
            Time.TimeScale = 0f;
            Audio.GamePaused = true;
            PausePanel?.SetActive(true);
        }

        if (BtnName == "Resume")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            Audio.GamePaused = false;
            PausePanel?.SetActive(false);
        }

        if (BtnName == "Home")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            Audio.GamePaused = false;
            LoadingPanel?.SetActive(true);
            Scenes.LoadSceneAsync("MainMenu");
        }

        if (BtnName == "Replay")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            Audio.GamePaused = false;
            Scenes.LoadSceneAsync("GamePlay");
        }

        if (BtnName == "ShowMe")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            Audio.GamePaused = false;
            Demonstration.Pending = true;
            Scenes.LoadSceneAsync("GamePlay");
        }

        if (BtnName == "Next")
        {
            Click?.Play();
            Prefs.SetInt(PrefKeys.CarSel, 1);
            Scenes.LoadSceneAsync("MainMenu");
        }

        if (BtnName == "Continue" && StageLaunch.NextOpenStage(Prefs, Prefs.GetInt(PrefKeys.StageCode)) is { } next)
        {
            Click?.Play();
            Time.TimeScale = 1f;
            // A run started on a stage from the command line goes on without becoming the player's choice.
            StageLaunch.TryWrite(Prefs, next, out _, forThisRunOnly: Prefs.IsSessionOnly(PrefKeys.Car));
            // As if the menu had been passed through: its start-up clears both guidance flags.
            if (MainMenuScript.Instance is { } menu)
                menu.TimeTeller = menu.ThreeTimes = false;
            LoadingPanel?.SetActive(true);
            Scenes.LoadSceneAsync(StageLaunch.SceneName);
        }
    }
}
