/*
 * Checks how DrivingControls turns keys, gamepad, on-screen buttons and the autopilot into one
 * DrivingInput, read from Current. Most tests call Build for a hand-made scene, change input state
 * on the runtime or the controls, step the host and compare. The buttons are judged on two
 * separate things: Held, a press that drives, and ShownHeld, the lit look that follows whatever is
 * driving. The last test starts a whole course instead and measures where the buttons land on
 * screen.
 */
using System.Numerics;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public class DrivingControlsTests
{
    /// <summary>
    /// Wires the controls by hand instead of loading a course. One step has already run when the
    /// tuple is returned, so a test only needs to set its input and step again.
    /// </summary>
    private static (PhysicsScene Scene, DrivingControls Controls, SceneObject Root) Build()
    {
        var scene = new PhysicsScene();
        var root = new SceneObject("Controls");
        var controls = root.Add(new DrivingControls());
        foreach (var name in new[] { "Left", "Right", "Gas", "Brake" })
        {
            var child = new SceneObject(name);
            var button = child.Add(new HoldButton { ButtonName = name });
            root.AddChild(child);
            // The child's name doubles as the name of the DrivingControls field it fills. GetField
            // without binding flags finds only public fields, so renaming one or making it private
            // ends here in a null reference.
            typeof(DrivingControls).GetField(name)!.SetValue(controls, button);
        }

        scene.Add(root);
        scene.Start();
        scene.Host.Step();
        return (scene, controls, root);
    }

    /// <summary>
    /// One key is held per row and the whole DrivingInput is compared, so a row also proves that
    /// the other channels stay at rest. Steering is negative to the left and positive to the right.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f, false)]
    [InlineData(Key.Up, 1f, 0f, 0f, false)]
    [InlineData(Key.S, 0f, 1f, 0f, false)]
    [InlineData(Key.Down, 0f, 1f, 0f, false)]
    [InlineData(Key.A, 0f, 0f, -1f, false)]
    [InlineData(Key.Left, 0f, 0f, -1f, false)]
    [InlineData(Key.D, 0f, 0f, 1f, false)]
    [InlineData(Key.Right, 0f, 0f, 1f, false)]
    [InlineData(Key.Space, 0f, 0f, 0f, true)]
    public void Keyboard_MapsToPedalsSteeringAndHandbrake(Key key, float gas, float brake, float steer, bool handbrake)
    {
        var (scene, controls, _) = Build();
        scene.Runtime.Input.SetKey(key, true);
        scene.Host.Step();
        Assert.Equal(new DrivingInput(gas, brake, steer, handbrake), controls.Current);
    }

    [Fact]
    public void Gamepad_TriggersAndStick_DriveWithADeadZone()
    {
        var (scene, controls, _) = Build();
        var input = scene.Runtime.Input;
        input.RightTrigger = 0.6f;
        input.LeftTrigger = 0.25f;
        // A stick at 0.1 lies inside the dead zone and must give exactly 0 steer, while the
        // triggers come through unscaled, even at 0.25.
        input.LeftStick = new Vector2(0.1f, 0);
        input.SetPadButton(GamepadButton.West, true);
        scene.Host.Step();
        Assert.Equal(new DrivingInput(0.6f, 0.25f, 0f, true), controls.Current);
        // Full deflection must still give full lock, so the dead zone takes nothing off the end of
        // the range. The NaN trigger must read as 0 so that it can't reach the car's physics.
        input.LeftStick = new Vector2(-1f, 0);
        input.RightTrigger = float.NaN;
        scene.Host.Step();
        Assert.Equal(-1f, controls.Current.Steer);
        Assert.Equal(0f, controls.Current.Gas);
    }

    [Theory]
    [InlineData("Gas", 1f, 0f, 0f)]
    [InlineData("Brake", 0f, 1f, 0f)]
    [InlineData("Left", 0f, 0f, -1f)]
    [InlineData("Right", 0f, 0f, 1f)]
    public void OnScreenHoldButtons_Drive(string button, float gas, float brake, float steer)
    {
        var (_, controls, root) = Build();
        // No step follows, so Current has to show the button's state as soon as it is read.
        root.FindChild(button)!.GetComponent<HoldButton>()!.ForcedHeld = true;
        Assert.Equal(new DrivingInput(gas, brake, steer, false), controls.Current);
    }

    /// <summary>
    /// Part steering lights a button too: -0.8 is enough for Left.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, "Gas")]
    [InlineData(0f, 1f, 0f, "Brake")]
    [InlineData(0f, 0f, -0.8f, "Left")]
    [InlineData(0f, 0f, 1f, "Right")]
    [InlineData(0f, 0f, 0.1f, "")]
    public void Buttons_ShowWhatTheAutopilotPresses_WithoutDrivingThemselves(float gas, float brake, float steer, string lit)
    {
        var (scene, controls, root) = Build();
        controls.SetAutopilot(new DrivingInput(gas, brake, steer, false));
        scene.Host.Step();
        foreach (var name in new[] { "Left", "Right", "Gas", "Brake" })
        {
            var button = root.FindChild(name)!.GetComponent<HoldButton>()!;
            Assert.Equal(name == lit, button.ShownHeld);
            // Lighting a button must not count as pressing it, or the autopilot's own output would
            // come back as player input.
            Assert.False(button.Held);
        }

        // Handing back to the player: nothing stays lit that the player does not press.
        controls.ClearAutopilot();
        scene.Host.Step();
        Assert.All(new[] { "Left", "Right", "Gas", "Brake" }, n => Assert.False(root.FindChild(n)!.GetComponent<HoldButton>()!.ShownHeld));
    }

    [Fact]
    public void Buttons_LightWithTheKeys()
    {
        var (scene, _, root) = Build();
        scene.Runtime.Input.SetKey(Key.W, true);
        scene.Host.Step();
        Assert.True(root.FindChild("Gas")!.GetComponent<HoldButton>()!.ShownHeld);
        scene.Runtime.Input.SetKey(Key.W, false);
        scene.Host.Step();
        Assert.False(root.FindChild("Gas")!.GetComponent<HoldButton>()!.ShownHeld);
    }

    /// <summary>
    /// A held key and an autopilot command are both in place before the controls are hidden, so a
    /// leak from either would make Current differ from None.
    /// </summary>
    [Fact]
    public void HiddenControls_GiveNoInput_FromDevicesOrAutopilot()
    {
        var (scene, controls, root) = Build();
        scene.Runtime.Input.SetKey(Key.W, true);
        controls.SetAutopilot(new DrivingInput(1, 0, 1, false));
        root.SetActive(false);
        scene.Host.Step();
        Assert.Equal(DrivingInput.None, controls.Current);
    }

    [Fact]
    public void Prefab_LaysOutFourHoldButtons_BottomLeftSteeringAndBottomRightPedals()
    {
        var runtime = CourseRun.NewRuntime(autopilot: false);
        Assert.True(runtime.Start("TestCourse"));
        // The rectangles are read after one frame has run on the started course.
        runtime.RunFrame(1.0 / 60);
        var controls = runtime.Scenes.Active!.Find("/Controls")!;
        var rects = new Dictionary<string, UiRect>();
        foreach (var name in new[] { "Left", "Right", "Gas", "Brake" })
        {
            var button = controls.FindChild(name)!.GetComponent<HoldButton>()!;
            Assert.Equal(name, button.ButtonName);
            rects[name] = runtime.Ui.RectOf(button);
        }

        Assert.Equal("arrow-left", controls.FindChild("Left")!.GetComponent<HoldButton>()!.Icon);
        Assert.Equal("pedal-gas", controls.FindChild("Gas")!.GetComponent<HoldButton>()!.Icon);
        // Y grows downwards, so a centre must lie below 432 (0.6 of 720). The x checks use 640 as
        // the divide: Left then Right before it, Brake then Gas after it.
        foreach (var r in rects.Values)
            Assert.True(r.Center.Y > 720 * 0.6f, "the controls sit at the bottom of the screen");
        Assert.True(rects["Left"].Center.X < rects["Right"].Center.X && rects["Right"].Center.X < 640);
        Assert.True(rects["Brake"].Center.X > 640 && rects["Brake"].Center.X < rects["Gas"].Center.X);
    }
}
