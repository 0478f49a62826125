/*
 * Covers a start on a machine where no window can be opened: the run must end with exit code 4 and
 * one line that gives the reason and points to --headless. The first test calls Launcher.Run in
 * this process with a fake probe. The other two start the program through WindowedRun, with a bad
 * display name or a display whose OpenGL is too old. Preferences go to a temporary folder that is
 * deleted after each test.
 */
using Curbside.Desktop.Tests.Smoke;
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public sealed class DisplayProbeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Refuses with the given reason and counts the questions, so a test can tell that the launcher
    /// asked the probe once and did not retry.
    /// </summary>
    private sealed class BrokenDisplay(string reason) : IDisplayProbe
    {
        public int Asked { get; private set; }

        public bool CanOpenWindow(out string why)
        {
            Asked++;
            why = reason;
            return false;
        }
    }

    [Fact]
    public void Launch_ExitsWithOneLineAndCodeFour_WhenTheDisplayProbeFails()
    {
        var lines = new List<string>();
        var probe = new BrokenDisplay("the X display \":5\" has no usable OpenGL 3.3 (a 3.3 core context was refused)");
        var prefs = Path.Combine(_dir, "prefs.json");

        // One second is the run's limit, so a launcher that ignored the probe would still come
        // back.
        var code = Launcher.Run(new LaunchOptions { PrefsPath = prefs, Seconds = 1 }, new ConsoleLog(lines.Add), probe);

        Assert.Equal(4, code);
        Assert.Equal(1, probe.Asked);
        Assert.Equal(
            "curbside: no display: the X display \":5\" has no usable OpenGL 3.3 (a 3.3 core context was refused); run with --headless to play without a window",
            Assert.Single(lines));
        // The file's absence shows that the refusal comes before anything is saved.
        Assert.False(File.Exists(prefs), "a run that never started saved nothing");
    }

    [LinuxTheory]
    [InlineData(":999", "cannot open the X display \":999\"")]
    [InlineData("not a display", "cannot open the X display \"not a display\"")]
    public void Window_ExitsWithOneClearLine_WhenTheDisplayCannotBeOpened(string display, string reason)
    {
        var run = WindowedRun.Start(["--seconds", "1", "--prefs", Path.Combine(_dir, "prefs.json")], display);

        Assert.Equal(4, run.ExitCode);
        // Standard error may carry other output too, so the lines are narrowed to those that
        // mention a display, and exactly one must remain.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.Contains("display", StringComparison.Ordinal));
        Assert.Equal($"curbside: no display: {reason}; run with --headless to play without a window", line);
    }

    [DisplayFact]
    public void Window_ExitsWithOneClearLine_WhenTheDriverGivesNoOpenGl33()
    {
        using var display = VirtualDisplay.Acquire();
        // Mesa (all a virtual display has) then offers OpenGL 3.0 at most, as an old driver would.
        var run = WindowedRun.Start(["--seconds", "1", "--prefs", Path.Combine(_dir, "prefs.json")], display.Name,
            environment: new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });

        Assert.Equal(4, run.ExitCode);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.Contains("display", StringComparison.Ordinal));
        // The text in brackets comes from the driver, so a pattern is matched that leaves it and
        // the display name open but requires both to be non-empty.
        Assert.Matches("^curbside: no display: the X display \".+\" has no usable OpenGL 3.3 \\(.+\\); run with --headless to play without a window$", line);
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")), "a run that never started saved nothing");
    }
}
