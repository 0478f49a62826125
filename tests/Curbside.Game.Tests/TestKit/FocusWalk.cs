using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Ui;

namespace Curbside.Game.Tests.TestKit;

/// <summary>Drives the focus with the d-pad, as a player with only a gamepad would.</summary>
internal static class FocusWalk
{
    private static readonly GamepadButton[] Directions = [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight];

    public static void Pad(GameRuntime runtime, HeadlessHost host, GamepadButton button)
    {
        runtime.Input.SetPadButton(button, true);
        host.Step();
        runtime.Input.SetPadButton(button, false);
        host.Step();
    }

    /// <summary>
    /// From where the focus starts, the d-pad alone must reach every button the front panel shows
    /// (the keyboard's arrows do the same where no button takes them as a shortcut). The walk never
    /// presses anything: each direction is tried from each button reached. Returns where it started.
    /// </summary>
    public static Button AssertEveryButtonReachable(GameRuntime runtime, HeadlessHost host, string panel)
    {
        var ui = runtime.Ui;
        var buttons = ui.FocusCandidates().ToList();
        Assert.NotEmpty(buttons);
        var clicksBefore = runtime.Events.OfType("button").Count;
        Pad(runtime, host, GamepadButton.DpadDown);
        Assert.NotNull(ui.Focused);
        var start = ui.Focused!;
        var reached = new HashSet<Button> { start };
        var queue = new Queue<Button>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var direction in Directions)
            {
                Assert.True(ui.Focus(from));
                Pad(runtime, host, direction);
                if (ui.Focused is { } now && reached.Add(now))
                    queue.Enqueue(now);
            }
        }

        var missed = buttons.Where(b => !reached.Contains(b)).Select(b => b.SceneObject.Path);
        Assert.True(!missed.Any(), $"{panel}: the d-pad never reaches {string.Join(", ", missed)}");
        Assert.Equal(clicksBefore, runtime.Events.OfType("button").Count);
        return start;
    }
}
