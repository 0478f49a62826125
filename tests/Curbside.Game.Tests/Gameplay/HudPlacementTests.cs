using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Rendering;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

public class HudPlacementTests
{
    // 1280×720 at 150 % and at 100 %: the hint takes three lines, then two. The plates drawn round
    // the texts stand a few units out of their boxes, so the boxes keep more than that apart.
    [Theory]
    [InlineData(25, 853.3f, 480f)]
    [InlineData(55, 853.3f, 480f)]
    [InlineData(85, 853.3f, 480f)]
    [InlineData(55, 1280f, 720f)]
    public void StageNotices_StayBelowTheHint_HoweverManyLinesItTakes(int code, float width, float height)
    {
        var h = GameplayHarness.Content(code);
        h.Runtime.Ui.CanvasSize = new Vector2(width, height);
        h.Host.Run(0.5);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        var hint = labels.Single(l => l.SceneObject.Name == "Hint");
        var ui = h.Runtime.Ui;
        var below = ui.RectOf(hint).Y + ui.RectOf(hint).Height;

        var notices = labels.Where(l => l != hint && l.Anchor == Anchor.Top && l.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(notices);
        foreach (var notice in notices)
            Assert.True(ui.RectOf(notice).Y > below + 8, $"\"{notice.Text}\" at {ui.RectOf(notice).Y:0} runs into the hint ending at {below:0}");
    }

    // Stage 25's notice stands where the parking bar comes up: it goes under the bar while the bar
    // shows, and back once it has gone.
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(853.3f, 480f)]
    public void StageNotice_GoesUnderTheParkingBar_WhileTheBarShows(float width, float height)
    {
        var h = GameplayHarness.Content(25);
        h.Runtime.Ui.CanvasSize = new Vector2(width, height);
        h.Host.Run(0.5);
        var stage = h.Controller.StageRoot(2)!.GetChild(4);
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        var notice = labels.Single(l => l.SceneObject.Name != HudPlacement.HintName && l.Anchor == Anchor.Top && l.SceneObject.ActiveInHierarchy);
        var alone = notice.Y;
        var bar = h.Runtime.Scenes.Active!.Find("/Canvas/TopBand/ParkingBar")!;

        bar.SetActive(true);
        h.Host.Step();
        var ui = h.Runtime.Ui;
        ui.Invalidate();
        var barRect = ui.RectOf(bar.GetComponent<UiElement>()!);
        Assert.True(ui.RectOf(notice).Y >= barRect.Y + barRect.Height + 4, $"the notice at {ui.RectOf(notice).Y:0} runs into the bar ending at {barRect.Y + barRect.Height:0}");

        bar.SetActive(false);
        h.Host.Step();
        Assert.Equal(alone, notice.Y);
    }

    // At 150 % the sensor readout stands above the pedals, where stage 65's wait bar is: the bar
    // goes up, still under the hint.
    [Theory]
    [InlineData(853.3f, 480f)]
    [InlineData(1280f, 720f)]
    public void StageBox_MovesUpOutOfTheSensorReadout_StillUnderTheHint(float width, float height)
    {
        // The autopilot stops at the gate, close enough to the barrier for the sensors to read it.
        var h = GameplayHarness.Content(65, autopilot: true);
        h.Runtime.Ui.CanvasSize = new Vector2(width, height);
        var stage = h.Controller.PlayingStage()!;
        var bar = stage.FindChild("WaitBar")!;
        var scene = h.Runtime.Scenes.Active!;
        var sensor = scene.Find("/Canvas/MidBand/SensorReadout/Box")!;
        Assert.True(h.Host.RunUntil(() => bar.ActiveInHierarchy && sensor.ActiveInHierarchy, 40), "the wait bar and the readout show together");
        h.Host.Step();

        var ui = h.Runtime.Ui;
        ui.Invalidate();
        var box = ui.RectOf(bar.GetComponent<Panel>()!);
        var readout = ui.RectOf(sensor.GetComponent<Panel>()!);
        var hint = ui.RectOf(stage.FindChild(HudPlacement.HintName)!.GetComponent<TextLabel>()!);
        Assert.False(Meets(box, readout), $"the wait bar at {Show(box)} meets the sensor readout at {Show(readout)}");
        Assert.True(box.Y >= hint.Y + hint.Height, $"the wait bar at {Show(box)} runs into the hint ending at {hint.Y + hint.Height:0}");
    }

    // The panels are see-through at their edges: a notice left at full strength shows through them.
    [Theory]
    [InlineData("pause")]
    [InlineData("fail")]
    [InlineData("complete")]
    public void StageNotices_FadeOutUnderAPanel_AndComeBackAfterIt(string panel)
    {
        var h = GameplayHarness.Content(25);
        h.Host.Run(0.5);
        var stage = h.Controller.StageRoot(2)!.GetChild(4);
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        var notice = labels.Single(l => l.SceneObject.Name != HudPlacement.HintName && l.Anchor == Anchor.Top && l.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, notice.Opacity);

        var up = panel switch
        {
            "pause" => h.Controller.PausePanel!,
            "fail" => h.Controller.FailPanel!,
            _ => h.Controller.CompletePanel!,
        };
        up.SetActive(true);
        h.Host.Step();
        Assert.Equal(0f, notice.Opacity);

        up.SetActive(false);
        h.Host.Step();
        Assert.Equal(1f, notice.Opacity);
    }

    // Canvases of 1280×720 at 100 %, 125 % and 150 %, and of a 4:3 window: the car has run over the
    // bay's front line and is put in reverse, so the rear view comes up with the bay's hint.
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 576f)]
    [InlineData(853.3f, 480f)]
    [InlineData(1108.5f, 831.4f)]
    public void RearView_KeepsClearOfTheHudGroups_WhenBackingOutOfTheBay(float width, float height)
    {
        var h = InReverse(11, width, height, 0.2, h =>
        {
            var gate = h.Controller.PlayingStage()!.GetComponentInChildren<ParkingBayGate>()!;
            h.Runtime.Input.SetKey(Key.W, true);
            Assert.True(h.Host.RunUntil(() => gate.Hint.Length > 0, 30), "the car reaches the bay's front line");
            h.Runtime.Input.SetKey(Key.W, false);
        });

        var ui = h.Runtime.Ui;
        var rear = h.Controller.DrivenRearView()!;
        var frame = rear.Frame ?? RearViewFrame.On(h.Runtime.Ui.CanvasSize);
        var scene = h.Runtime.Scenes.Active!;
        Assert.True(scene.Find("/Canvas/TopBand/BayHint/Box")!.ActiveInHierarchy, "the bay's hint shows");
        var problems = new List<string>();
        foreach (var path in new[] { "/Canvas/TopBand/BayHint/Box", "/Canvas/TopBand/ParkingBar", "/Canvas/GoalPointer/Box", "/Canvas/HUD/PauseButton", "/Canvas/ControllerButton/Gas", "/Canvas/ControllerButton/Brake" })
        {
            if (scene.Find(path) is { ActiveInHierarchy: true } obj && obj.GetComponent<UiElement>() is { } e && Meets(ui.RectOf(e), frame))
                problems.Add($"{path} at {Show(ui.RectOf(e))} meets the rear view at {Show(frame)}");
        }

        var hint = h.Controller.PlayingStage()!.FindChild(HudPlacement.HintName)!.GetComponent<TextLabel>()!;
        if (Meets(ui.RectOf(hint), frame))
            problems.Add($"the stage's hint at {Show(ui.RectOf(hint))} meets the rear view at {Show(frame)}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(frame.X + frame.Width <= width && frame.Y >= 0, $"the rear view at {Show(frame)} stays on the screen");
    }

    // Stage 55 starts by backing up to a trailer with a notice that says so across the top.
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 576f)]
    public void RearView_StandsBelowAStageNotice_ThatReachesAcrossIt(float width, float height)
    {
        var h = InReverse(55, width, height, 0.2);

        var ui = h.Runtime.Ui;
        var rear = h.Controller.DrivenRearView()!;
        var frame = rear.Frame!.Value;
        var labels = new List<TextLabel>();
        h.Controller.PlayingStage()!.GetComponentsInChildren(labels);
        var notices = labels.Where(l => l.SceneObject.Name != HudPlacement.HintName && l.Anchor == Anchor.Top && l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).ToList();
        Assert.NotEmpty(notices);
        foreach (var notice in notices)
            Assert.False(Meets(ui.RectOf(notice), frame), $"\"{notice.Text}\" at {Show(ui.RectOf(notice))} meets the rear view at {Show(frame)}");
        Assert.True(frame.Y + frame.Height <= height - 224, $"the rear view at {Show(frame)} stays above the pedals");
    }

    // Stage 41's clock stands at the left of the top band: with the rear view at the right the
    // parking bar fits between them, smaller if it must.
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(853.3f, 480f)]
    public void ParkingBar_FitsBetweenTheClockAndTheRearView(float width, float height)
    {
        var h = InReverse(41, width, height, 4.5);
        var scene = h.Runtime.Scenes.Active!;
        scene.Find("/Canvas/TopBand/ParkingBar")!.SetActive(true);
        h.Host.Step();

        var ui = h.Runtime.Ui;
        ui.Invalidate();
        var rear = h.Controller.DrivenRearView()!;
        Assert.True(rear.SceneObject.ActiveInHierarchy, "the rear view shows");
        var frame = rear.Frame ?? RearViewFrame.On(h.Runtime.Ui.CanvasSize);
        var bar = ui.RectOf(scene.Find("/Canvas/TopBand/ParkingBar")!.GetComponent<UiElement>()!);
        var clock = ui.RectOf(scene.Find("/Canvas/HUD/TimerPanel")!.GetComponent<UiElement>()!);
        Assert.False(Meets(bar, frame), $"the parking bar at {Show(bar)} meets the rear view at {Show(frame)}");
        Assert.False(Meets(bar, clock), $"the parking bar at {Show(bar)} meets the clock at {Show(clock)}");
        Assert.True(bar.Width >= 0.6f * 420, $"the parking bar is still {bar.Width:0} wide");
    }

    private static bool Meets(UiRect a, UiRect b) =>
        Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X) > 0.5f && Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y) > 0.5f;

    private static string Show(UiRect r) => $"({r.X:0}, {r.Y:0}, {r.Width:0}×{r.Height:0})";

    // The stage on a canvas of this size with the rear view on, driven by the chase view until the
    // car is in reverse (after whatever drive comes first), then left for a moment: the rear view is up.
    private static GameplayHarness InReverse(int code, float width, float height, double after, Action<GameplayHarness>? first = null)
    {
        var h = GameplayHarness.Content(code);
        h.Runtime.Ui.CanvasSize = new Vector2(width, height);
        h.Runtime.Aids.RearViewInset = true;
        h.Host.Run(0.5);
        h.ActiveCar.GetComponentInChildren<CarCameras>()!.Select(CarView.Chase);
        first?.Invoke(h);
        var car = h.ActiveCar.GetComponent<RaycastCar>()!;
        h.Runtime.Input.SetKey(Key.S, true);
        Assert.True(h.Host.RunUntil(() => car.InReverse, 10), "the car goes into reverse");
        h.Runtime.Input.SetKey(Key.S, false);
        h.Host.Run(after);
        h.Runtime.Ui.Invalidate();
        Assert.True(h.Controller.DrivenRearView()!.SceneObject.ActiveInHierarchy, "the rear view shows");
        return h;
    }
}
