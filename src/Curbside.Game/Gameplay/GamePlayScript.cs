using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;
using Curbside.Engine.Ui;
using Curbside.Game.Menu;
using Curbside.Game.Outcome;
using Curbside.Game.Progress;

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

    public AudioSource? Click;

    /// <summary>The controller of the latest gameplay scene; never cleared.</summary>
    public static GamePlayScript? Instance;

    public TextLabel? Timet;

    /// <summary>The planning autopilot of the stage being played (it drives only when asked).</summary>
    public Engine.Vehicles.Autopilot? Autopilot { get; private set; }

    // The display text is rebuilt only when the count changes, so steady frames allocate nothing.
    private int _shownTimert = int.MinValue;

    // Without a menu controller in this process (a start straight into a stage) no guidance runs.
    private static bool TimeTeller => MainMenuScript.Instance?.TimeTeller ?? false;

    private static bool ThreeTimes => MainMenuScript.Instance?.ThreeTimes ?? false;

    protected override void OnFirstFrame()
    {
        Instance = this;
        if (TimeTeller)
        {
            ControllerButton?.SetActive(false);
            Invoke("GuidingPanelOff", 0.1f);
        }

        if (ThreeTimes)
        {
            GuidingPanel?.SetActive(true);
            Invoke("GuidingPanelOff", 4f);
        }

        var car = Prefs.GetInt("Car");
        for (var n = 1; n <= 8; n++)
        {
            if (car != n || Vehicles is null)
                continue;
            for (var i = 0; i < 8 && i < Vehicles.ChildCount; i++)
                Vehicles.GetChild(i).SetActive(false);
            if (n - 1 < Vehicles.ChildCount)
                Vehicles.GetChild(n - 1).SetActive(true);
        }

        var code = Prefs.GetInt("CarNumStageNum");
        foreach (var stageCode in StageCodes.All)
        {
            if (code != stageCode)
                continue;
            PlaceOnStage(stageCode / 10, stageCode % 10);
            Autopilot = Gameplay.StageAutopilot.Attach(this, stageCode);
            if (StageCodes.IsTimed(stageCode))
                Invoke("TimePanelON", 4.1f);
        }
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

    private void TimePanelON()
    {
        var minutes = Prefs.GetInt("TimeSaver");
        StartRoutine(StartTimer(minutes));
        TimerPanel?.SetActive(true);
    }

    /// <summary>Starts another countdown of <paramref name="timeGiven1"/> minutes on this controller.</summary>
    public void StartTimerCoroutine(int timeGiven1) => StartRoutine(StartTimer(timeGiven1));

    private IEnumerator<Wait> StartTimer(int timeGiven)
    {
        Runtime.Events.Emit("countdown", new { minutes = timeGiven });
        var count = timeGiven;
        count *= 60;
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
        }
    }

    /// <summary>Stops every countdown of this controller; the remaining seconds stay as they are.</summary>
    public void StopTimer() => StopAllRoutines();

    protected override void OnUpdate()
    {
        if (Timet is null || Timert == _shownTimert)
            return;
        _shownTimert = Timert;
        Timet.Text = FormatTime(Timert);
    }

    /// <summary>Minutes and seconds with no leading zeros: 125 is "2:5", 59 is "0:59".</summary>
    public static string FormatTime(int seconds) => $"{seconds / 60}:{seconds % 60}";

    public void BtnArgs(string BtnName)
    {
        if (BtnName == "Pause")
        {
            Click?.Play();
            Time.TimeScale = 0f;
            PausePanel?.SetActive(true);
        }

        if (BtnName == "Resume")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            PausePanel?.SetActive(false);
        }

        if (BtnName == "Home")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            LoadingPanel?.SetActive(true);
            Scenes.LoadSceneAsync("MainMenu");
        }

        if (BtnName == "Replay")
        {
            Click?.Play();
            Time.TimeScale = 1f;
            Scenes.LoadSceneAsync("GamePlay");
        }

        if (BtnName == "Next")
        {
            Click?.Play();
            Prefs.SetInt("CarSel", 1);
            Scenes.LoadSceneAsync("MainMenu");
        }
    }
}
