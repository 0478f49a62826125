/*
 * Checks the text scripts that play a game without a user: how lines are parsed, and how clicks,
 * holds and presses reach a running game. Play parses a script and attaches the player to the
 * runtime; Host.RunToEnd then runs frames until the script quits, fails, or the given seconds are
 * over. PauseMenu supplies a game whose buttons set the time scale, which separates host time
 * (RealTime) from game time (FrameTime). Script times follow host time.
 */
using Curbside.Engine.Hosting;
using Curbside.Engine.Input;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Hosting;

public class ScriptPlayerTests
{
    // A pause menu: "Pause" freezes the game, "Resume" (drawn over it) thaws it.
    private static (TestGame Game, RecordingHandler Handler) PauseMenu()
    {
        var handler = new RecordingHandler();
        var game = TestGame.With(Make.Obj("Canvas", handler).With(
            Make.Obj("Pause", new Button { ButtonName = "Pause", Anchor = Anchor.TopRight }),
            Make.Obj("Resume", new Button { ButtonName = "Resume" })));
        // The callback is set after the game exists because it changes that game's clock. Any
        // button but "Pause" sets the scale to 1.
        handler.OnButton = name => game.Clock.TimeScale = name == "Pause" ? 0 : 1;
        return (game, handler);
    }

    /// <summary>
    /// Attach must come before the host runs, or the script has no runtime to act on. The name
    /// "run.script" is what error messages start with.
    /// </summary>
    private static ScriptPlayer Play(TestGame game, string script)
    {
        var player = ScriptPlayer.Parse("run.script", script);
        player.Attach(game.Runtime);
        return player;
    }

    /// <summary>
    /// Comment and blank lines count towards the line number, so the bad line after "# header" and
    /// an empty line is reported as 3. Times may not go backwards from one line to the next, and
    /// words left over after a complete command are refused as well.
    /// </summary>
    [Theory]
    [InlineData("soon click Play", 1, "\"soon\" is not a time in seconds")]
    [InlineData("-1 quit", 1, "\"-1\" is not a time in seconds")]
    [InlineData("# header\n\n1 fly away", 3, "cannot read \"1 fly away\"")]
    [InlineData("1 click", 1, "cannot read \"1 click\"")]
    [InlineData("1 click Play Now", 1, "cannot read")]
    [InlineData("1 hold W", 1, "cannot read \"1 hold W\"")]
    [InlineData("1 hold Hyper 2", 1, "cannot read")]
    [InlineData("1 hold W forever", 1, "cannot read")]
    [InlineData("1 press", 1, "cannot read")]
    [InlineData("1 quit now", 1, "cannot read")]
    [InlineData("2 click A\n1 click B", 2, "time 1 comes before the line above (2)")]
    public void Parse_Fails_WithTheLineNumber_OnALineItCannotRead(string script, int line, string reason)
    {
        var e = Assert.Throws<FormatException>(() => ScriptPlayer.Parse("run.script", script));

        Assert.StartsWith($"run.script:{line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_SkipsCommentsAndBlankLines()
    {
        // Besides whole-line comments and blank lines, the script has leading spaces, a comment
        // after a command and a CRLF ending among LF ones.
        var player = ScriptPlayer.Parse("run.script", "# a run\n\n  0.5 click Play  # start\r\n1 hold W 0.5\n2 press Space\n3 quit\n");

        Assert.False(player.Finished);
        Assert.Null(player.Error);
    }

    [Theory]
    [InlineData("Nowhere", "no active button named \"Nowhere\"")]
    [InlineData("Pause", "button \"Pause\" is covered by 'Canvas/Cover'")]
    public void Click_OnAButtonThatCannotBePressed_FailsTheRunWithItsLineNumber(string button, string reason)
    {
        var (game, handler) = PauseMenu();
        // The 300 by 300 panel shares the top right anchor with "Pause" and so covers it, while
        // "Resume" stays free for the click at 0.5 s.
        game.Active.Roots[0].AddChild(Make.Obj("Cover", new Panel { Anchor = Anchor.TopRight, Width = 300, Height = 300 }));
        var player = Play(game, $"# checks\n0.5 click Resume\n1 click {button}\n5 quit\n");

        game.Host.RunToEnd(null);

        Assert.Equal($"run.script:3: {reason}", player.Error);
        Assert.Equal(["Resume"], handler.Names);
        Assert.True(game.Runtime.QuitRequested);
        // The failed click at 1 s ends the run itself; the script's own quit would have come at 5
        // s.
        Assert.InRange(game.Clock.RealTime, 1, 1.1);
    }

    [Fact]
    public void ScriptTimes_CountHostTime_SoAPausedGameCanBeResumed()
    {
        var (game, handler) = PauseMenu();
        var player = Play(game, "1 click Pause\n2 click Resume\n3 quit\n");

        game.Host.RunToEnd(null);

        Assert.Null(player.Error);
        Assert.Equal(["Pause", "Resume"], handler.Names);
        Assert.Equal(3.0, game.Clock.RealTime, 1);
        // Three host seconds less the one spent frozen between the clicks at 1 and 2 leave two
        // seconds of game time. If script times followed game time, the second click would never
        // come due.
        Assert.Equal(2.0, game.Clock.FrameTime, 1);
    }

    [Fact]
    public void RunToEnd_EndsAfterItsSecondsOfHostTime_WhileTheGameIsFrozen()
    {
        var (game, _) = PauseMenu();
        game.Clock.TimeScale = 0;

        game.Host.RunToEnd(5);

        Assert.True(game.Runtime.QuitRequested);
        Assert.Equal(5.0, game.Clock.RealTime, 6);
        Assert.Equal(0.0, game.Clock.FrameTime);
    }

    [Fact]
    public void HoldAndPress_DriveKeysInTheFramesTheyCover()
    {
        var wDown = new List<double>();
        var spacePresses = new List<double>();
        var game = TestGame.With(Make.Obj("Reader", new Probe
        {
            Update = p =>
            {
                if (p.Runtime.Input.IsDown(Key.W))
                    wDown.Add(p.Clock.RealTime);
                if (p.Runtime.Input.WentDown(Key.Space))
                    spacePresses.Add(p.Clock.RealTime);
            },
        }));
        Play(game, "0.5 hold W 1\n2 press Space\n3 quit\n");

        game.Host.RunToEnd(null);

        // Holding from 0.5 s for 1 s covers 60 frames of 1/60 s. The end is exclusive: the last
        // frame with W down is near 1.483, one frame before 1.5. The small margins allow for
        // rounding in the summed clock.
        Assert.Equal(60, wDown.Count);
        Assert.InRange(wDown[0], 0.5 - 1e-6, 0.52);
        Assert.InRange(wDown[^1], 1.48, 1.5 - 1e-3);
        // A press gives exactly one WentDown frame and lets the key go again by itself.
        Assert.InRange(Assert.Single(spacePresses), 2.0 - 1e-6, 2.02);
        Assert.False(game.Runtime.Input.IsDown(Key.Space));
    }
}
