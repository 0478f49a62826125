/*
 * Tests the typing effect that writes a growing prefix of a text into the label on the same
 * object. Start builds a scene with the label and the typer and steps one frame, which already
 * writes the empty prefix. Tests then run the host for multiples of the delay and read the label.
 * The number of running routines tells whether typing has ended, which comes one delay after the
 * last unit.
 */
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Ui;
using Curbside.Game.Extras;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Extras;

public class InstructionsTests
{
    private static (HeadlessHost Host, TextLabel Label, Instructions Typer) Start(string text, float delay = 0.1f)
    {
        var runtime = new GameRuntime();
        TextLabel? label = null;
        Instructions? typer = null;
        runtime.Scenes.Register("Guide", scene =>
        {
            var o = GameplayHarness.Obj("Text");
            label = o.AddComponent<TextLabel>();
            // A starting text that is neither empty nor a prefix of the typed one proves that the
            // first frame overwrites it.
            label.Text = "before";
            typer = new Instructions { fullText = text, delay = delay };
            o.AddComponent(typer);
            scene.AddRoot(o);
        });
        runtime.Start("Guide");
        var host = new HeadlessHost(runtime);
        host.Step();
        return (host, label!, typer!);
    }

    [Fact]
    public void Typing_AddsOneUnitPerDelay_AndEndsOneDelayAfterTheWholeText()
    {
        var (host, label, _) = Start("Park");
        var seen = new List<string> { label.Text };
        for (var i = 0; i < 4; i++)
        {
            host.Run(0.1);
            seen.Add(label.Text);
        }

        Assert.Equal(["", "P", "Pa", "Par", "Park"], seen);
        // The whole text stands after 0.4 seconds, but the routine still waits out its last delay
        // and ends at 0.5.
        Assert.Equal(1, host.Runtime.Routines.RunningCount);
        host.Run(0.1);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void EmptyText_WritesOnce_AndEnds()
    {
        var (host, label, _) = Start("");
        Assert.Equal("", label.Text);
        host.Run(0.1);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void UnsetText_TypesAsEmpty_AndEnds()
    {
        var (host, label, _) = Start(null!);
        Assert.Equal("", label.Text);
        host.Run(0.1);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void CharacterOutsideBasicPlane_TakesTwoSteps()
    {
        // The text has three UTF-16 units: "a" and the two surrogates of one emoji. After 0.2
        // seconds the label ends in the first surrogate alone, and the third step completes the
        // pair.
        var (host, label, _) = Start("a\U0001F697");
        host.Run(0.2);
        Assert.Equal("a\uD83D", label.Text);
        host.Run(0.1);
        Assert.Equal("a\U0001F697", label.Text);
    }

    [Fact]
    public void ShortenedText_EndsTyping_KeepingLastPrefix()
    {
        var (host, label, typer) = Start("Parking");
        host.Run(0.3);
        // Three units are on screen and the text now has two. The length is thus read again while
        // typing, and the next step ends the routine without cutting the label back to "Pa".
        typer.fullText = "Pa";
        host.Run(0.1);

        Assert.Equal("Par", label.Text);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void Typing_HaltsWhileTimeIsFrozen()
    {
        var (host, label, _) = Start("Park");
        host.Run(0.1);
        // A full second passes for the host at scale 0, ten times the delay, yet no unit is added
        // because the wait counts game time.
        host.Runtime.Clock.TimeScale = 0;
        host.Run(1);
        Assert.Equal("P", label.Text);
    }

    [Fact]
    public void DelayShorterThanAFrame_TypesAtItsOwnPace_WithSeveralUnitsAFrame()
    {
        // 130 units at 0.004 seconds need 0.52 seconds. After 0.2 seconds about 50 should stand,
        // and after 0.55 all of them. One unit a frame would need 225 frames a second just to
        // reach 45.
        var text = new string('x', 130);
        var (host, label, _) = Start(text, delay: 0.004f);
        host.Run(0.2);
        Assert.InRange(label.Text.Length, 45, 55);

        host.Run(0.35);
        Assert.Equal(text, label.Text);
        host.Run(0.1);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }
}
