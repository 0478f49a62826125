/*
 * Launches the game with one bad option at a time and checks the exit code, the first error line
 * and that no preferences file appeared. Most cases run headless; a few repeat with a window,
 * where start-up overlaps with reading the options. Each test case gets its own temporary folder,
 * so a preferences file found there can only come from that run.
 */
using Curbside.Desktop.Tests.Smoke;

namespace Curbside.Desktop.Tests;

/// <summary>Every option's bad values: one line a player understands, exit 2, and nothing started.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each case is the arguments joined by "|", then text the first error line must contain. The
    /// first case for an option tends to hold the full message, and later ones only the part that
    /// echoes the value.
    /// </summary>
    [Theory]
    [InlineData("--stage|abc", "--stage: expected a stage code, the car's number then the stage's: 11 … 15, 21 … 25, … 81 … 85, such as 23 for car 2, stage 3 (got \"abc\")")]
    [InlineData("--stage|99", "(got \"99\")")]
    [InlineData("--seconds|-1", "--seconds: expected a number of seconds greater than 0, such as 30 or 2.5 (got \"-1\")")]
    [InlineData("--seconds|NaN", "(got \"NaN\")")]
    [InlineData("--seconds|Infinity", "(got \"Infinity\")")]
    [InlineData("--seconds|soon", "(got \"soon\")")]
    [InlineData("--width|abc", "--width: expected a whole number of pixels from 320 to 7680 (got \"abc\")")]
    [InlineData("--height|100000", "--height: expected a whole number of pixels from 240 to 4320 (got \"100000\")")]
    [InlineData("--prefs|", "--prefs: expected a file path (got an empty one)")]
    [InlineData("--events|", "--events: expected a file path, or - for standard output (got an empty one)")]
    [InlineData("--script|", "--script: expected the path of a script file (got an empty one)")]
    [InlineData("--content| ", "--content: expected a folder path (got an empty one)")]
    [InlineData("--scene|", "--scene: expected the name of a scene, such as MainMenu (got an empty one)")]
    [InlineData("--screenshot|", "--screenshot: expected a file path for the PNG (got an empty one)")]
    [InlineData("--screenshot|shot.png", "--screenshot: a headless run draws nothing to save; run without --headless (under a display or Xvfb) to get a screenshot")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'.")]
    public void Launch_SaysWhatWasExpected_WhenAnOptionValueIsBad(string args, string expected)
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // Splitting keeps empty parts, so "--prefs|" becomes the option followed by an empty
        // value, while "--no-such-option" stays a single argument.
        var given = args.Split('|');
        List<string> line = ["--headless", .. given];
        // The defaults are added only when the case does not set the option itself, so the bad
        // value is the only one given. The one-second limit ends the run soon if a bad value is
        // accepted after all.
        if (!given.Contains("--seconds"))
            line.AddRange(["--seconds", "1"]);
        if (!given.Contains("--prefs"))
            line.AddRange(["--prefs", prefs]);
        var run = WindowedRun.Start(line, display: null, timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        var first = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.StartsWith("curbside: ", first, StringComparison.Ordinal);
        Assert.Contains(expected, first, StringComparison.Ordinal);
        // A .NET exception type or stack trace would show "System." somewhere, so the whole error
        // output is searched, not just its first line.
        Assert.DoesNotContain("System.", run.Err, StringComparison.Ordinal);
        Assert.False(File.Exists(prefs));
    }

    /// <summary>
    /// These cases need a display, so they use DisplayTheory in place of Theory.
    /// </summary>
    [DisplayTheory]
    [InlineData("--stage|99", "(got \"99\")")]
    [InlineData("--no-such-option", "Unrecognized command or argument '--no-such-option'.")]
    public void WindowedLaunch_SaysWhatWasExpected_WhenAnOptionValueIsBad(string args, string expected)
    {
        // With a display the window's start-up work is already under way when the line is read.
        using var display = VirtualDisplay.Acquire();
        var prefs = Path.Combine(_dir, "prefs.json");
        // No --headless here, and the run is given the virtual display's name so that a window can
        // open.
        var run = WindowedRun.Start([.. args.Split('|'), "--seconds", "1", "--prefs", prefs], display.Name, timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        var first = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.StartsWith("curbside: ", first, StringComparison.Ordinal);
        Assert.Contains(expected, first, StringComparison.Ordinal);
        // Even with window start-up under way, a rejected command line must not write preferences.
        Assert.False(File.Exists(prefs));
    }
}
