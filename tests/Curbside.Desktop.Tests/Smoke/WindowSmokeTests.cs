/*
 * Launches the game through WindowedRun and judges it from outside, by exit code, stderr and the
 * screenshot it saves. Tests that draw first acquire a VirtualDisplay and hold it until the method
 * ends, so the display outlives the game. ScreenshotStats then turns the picture into numbers with
 * loose thresholds, since exact pixels are not compared. The last two tests cover failures the
 * game has to report in a single line.
 */
namespace Curbside.Desktop.Tests.Smoke;

/// <summary>The real executable in a real (virtual) window.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder. The field only
    /// names it; the game or the test has to create it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"curbside-smoke-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // A run that wrote nothing leaves no folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [DisplayFact]
    public void Window_RendersTheFirstScenesAndSavesAScreenshot_ThenExitsCleanly()
    {
        using var display = VirtualDisplay.Acquire();
        // Neither _dir nor "nested" exists yet, so the game must create the whole path before
        // saving.
        var shot = Path.Combine(_dir, "nested", "boot.png");
        var run = WindowedRun.Start(["--seconds", "3", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")], display.Name);

        // Checked before the picture, so that a crash is reported with the game's stderr rather
        // than as a missing file.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Err}");
        Assert.DoesNotContain("Unhandled exception", run.Err, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}; stderr:\n{run.Err}");
        var stats = ScreenshotStats.Of(shot);
        // No size is passed here, so this also fixes the default window size.
        Assert.Equal((1280, 720), (stats.Width, stats.Height));
        Assert.True(stats.LumaStdDev > 5, $"the screenshot looks blank (brightness spread {stats.LumaStdDev:F1})");
    }

    [DisplayFact]
    public void Window_DrawsTheLotWithCarsAndUi_InASmallWindow()
    {
        using var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(_dir, "lot.png");
        var run = WindowedRun.Start(
            ["--scene", "RenderTest", "--width", "800", "--height", "450", "--seconds", "2", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")],
            display.Name);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Err}");
        var stats = ScreenshotStats.Of(shot);
        // Shows that --width and --height reach the saved picture.
        Assert.Equal((800, 450), (stats.Width, stats.Height));
        // Sky, grass, tarmac, eight paint colours, lamps and UI: a lit 3D scene has many shades.
        Assert.True(stats.DistinctColours > 500, $"only {stats.DistinctColours} colours: the 3D scene did not draw");
        Assert.True(stats.LumaStdDev > 15, $"brightness spread {stats.LumaStdDev:F1} is too flat");
    }

    [DisplayFact]
    public void Window_LightsANightLotWithItsLamps_AndEveryShaderCompiles()
    {
        using var display = VirtualDisplay.Acquire();
        var shot = Path.Combine(_dir, "night.png");
        // Stage 74 is a night lot: the shader with the lamps' loop, which daytime leaves out.
        var run = WindowedRun.Start(["--stage", "74", "--width", "800", "--height", "450", "--seconds", "2", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")], display.Name);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Err}");
        // A shader failure may leave the exit code at 0, so stderr is searched for its message as
        // well.
        Assert.DoesNotContain("did not compile", run.Err, StringComparison.Ordinal);
        var stats = ScreenshotStats.Of(shot);
        Assert.True(stats.DistinctColours > 500, $"only {stats.DistinctColours} colours: the lamp-lit scene did not draw");
    }

    [DisplayFact]
    public void Screenshot_IsReportedNotFatal_WhenItsFolderCannotBeMade()
    {
        using var display = VirtualDisplay.Acquire();
        var blocker = Path.Combine(_dir, "file");
        Directory.CreateDirectory(_dir);
        // A plain file now holds the name the screenshot's folder would need, so creating that
        // folder fails whatever rights the user has.
        File.WriteAllText(blocker, "a file where a folder should be");
        var run = WindowedRun.Start(["--seconds", "1", "--screenshot", Path.Combine(blocker, "shot.png"), "--prefs", Path.Combine(_dir, "prefs.json")], display.Name);

        Assert.Equal(0, run.ExitCode);
        // Exactly one matching line: the failure must be reported, and not repeated.
        Assert.Single(run.Err.Split('\n'), l => l.Contains("screenshot: cannot write", StringComparison.Ordinal));
    }

    [LinuxFact]
    public void Window_ExitsWithOneClearLine_WhenThereIsNoDisplay()
    {
        // Acquires no display and strips the inherited ones, so the result is the same on a
        // desktop and on a bare build machine.
        var run = WindowedRun.Start(["--seconds", "1", "--prefs", Path.Combine(_dir, "prefs.json")], display: null, removeDisplay: true);

        // Pins the exit code for a missing display, so a crash with some other code does not pass.
        Assert.Equal(4, run.ExitCode);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on a second line mentioning a display in any letter case, so extra
        // window-library output with that word would break this test.
        var line = Assert.Single(lines, l => l.Contains("display", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("--headless", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Err, StringComparison.Ordinal);
    }
}
