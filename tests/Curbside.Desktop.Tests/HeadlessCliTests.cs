/*
 * Starts the built game as a separate dotnet process and checks what comes back: exit code,
 * standard output, standard error and the files left behind. Each test goes through Run, which
 * puts a prefs path in a temporary folder ahead of the test's own arguments and returns a
 * RunResult to assert on. xUnit builds a new instance for each test case, so each has its own
 * folder, made in the constructor and deleted in Dispose. A script or save the game should find
 * must therefore be written before Run is called, and results must be read before the test method
 * ends.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Curbside.Desktop.Tests;

/// <summary>Runs the built game as a player's bug report would: headless, from the command line.</summary>
public sealed class HeadlessCliTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a different folder, so saves and logs of cases running side by
    /// side do not mix.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-cli-" + Guid.NewGuid().ToString("N"));

    public HeadlessCliTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Recursive, because a run leaves files in the folder and a plain delete refuses one that is
    /// not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record RunResult(int ExitCode, string Out, string Error);

    /// <summary>
    /// Tries three places in turn: the host named in the environment, the host belonging to the
    /// runtime that runs the tests, and last the bare name.
    /// </summary>
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        // The length pattern turns away both an unset and an empty variable, and a path to a
        // missing file falls through to the next choice.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host))
            return host;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var beside = Path.Combine(root, name);
        // With no directory in front, the operating system looks the name up on PATH.
        return File.Exists(beside) ? beside : name;
    }

    /// <summary>
    /// Runs the game to its end and collects everything it wrote. The test's arguments follow the
    /// dll and the prefs path, and ArgumentList hands each over whole, so paths with spaces need no
    /// quoting.
    /// </summary>
    private RunResult Run(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Curbside.Desktop.dll"));
        // Never touch the player's own saved game.
        start.ArgumentList.Add("--prefs");
        // Tests that seed or inspect the save use this same path, and debug.log is expected next
        // to it.
        start.ArgumentList.Add(Path.Combine(_dir, "prefs.json"));
        foreach (var a in args)
            start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        // Both reads start before the wait. If the game filled a pipe that nobody was emptying, it
        // would block on the write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill();
            // Assert.Fail throws, so a killed run never yields a RunResult.
            Assert.Fail("the game did not end within two minutes");
        }

        // The process has ended, so Result only waits for the last buffered text of each stream.
        return new RunResult(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Reads the expected name from the build's own scene list, so reordering the scenes does not
    /// break the test.
    /// </summary>
    private static string FirstSceneOfTheBuild()
    {
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "build.json")));
        return build.RootElement.GetProperty("scenes")[0].GetProperty("name").GetString()!;
    }

    [Fact]
    public void HeadlessRun_PrintsTheFirstScenesEvent_AndEndsCleanly()
    {
        var result = Run("--headless", "--seconds", "5", "--events", "-");

        // The message carries the game's standard error, which a bare comparison of exit codes
        // would hide.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Each non-blank line has to be a JSON document by itself; any other text on standard
        // output makes Parse throw and fails the test.
        var events = result.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .ToList();
        // Exactly one scene event may belong to frame 0; scene events of later frames do not count
        // against it.
        var scene = Assert.Single(events, e => e.GetProperty("type").GetString() == "scene" && e.GetProperty("frame").GetInt32() == 0);
        Assert.Equal(FirstSceneOfTheBuild(), scene.GetProperty("name").GetString());
        Assert.All(events, e => Assert.True(e.GetProperty("t").GetDouble() <= 5.0));
    }

    [Theory]
    [InlineData("# only a comment\n0.5 fly away\n", 2)]
    [InlineData("0.2 click NoSuchButton\n4 quit\n", 1)]
    [InlineData("\n# wait a while first\n1 press Escape\n2 click NotAButtonAnywhere\n", 4)]
    public void Script_WithALineThatCannotBeCarriedOut_FailsWithItsLineNumber(string script, int line)
    {
        var path = Path.Combine(_dir, "run.script");
        File.WriteAllText(path, script);

        var result = Run("--headless", "--seconds", "5", "--script", path);

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains($"run.script:{line}: ", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Script_ThatQuits_EndsTheRunWithSuccess()
    {
        var path = Path.Combine(_dir, "quit.script");
        File.WriteAllText(path, "# leave early\n0.5 press Escape\n1 quit\n");

        var result = Run("--headless", "--seconds", "30", "--script", path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLog_GoesToItsFileBesideTheSave_AndToStandardErrorOnlyWhenVerbose(bool verbose)
    {
        // The render test scene carries the tween logger: "Val: " lines for five seconds.
        string[] args = verbose ? ["--headless", "--scene", "RenderTest", "--seconds", "6", "--verbose"] : ["--headless", "--scene", "RenderTest", "--seconds", "6"];
        var result = Run(args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // The file is the reference count; the console is then held against it.
        var logged = File.ReadAllLines(Path.Combine(_dir, "debug.log")).Count(l => l.Contains("Val: ", StringComparison.Ordinal));
        // About 60 lines a second for five seconds makes 300, with ten either way allowed for
        // where the run starts and stops.
        Assert.InRange(logged, 290, 310);
        var onConsole = result.Error.Split('\n').Count(l => l.Contains("Val: ", StringComparison.Ordinal));
        // Verbose has to repeat each logged line on the console, not just some; without it none
        // may appear there.
        Assert.Equal(verbose ? logged : 0, onConsole);
    }

    [Fact]
    public void Trace_AddsTheCarsStateTenTimesASecond_ToTheEvents()
    {
        var result = Run("--headless", "--stage", "11", "--autopilot", "--trace", "--seconds", "4", "--events", "-");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var cars = result.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.GetProperty("type").GetString() == "car")
            .ToList();
        // Events come in time order, so last minus first is the time traced. An empty list throws
        // here and fails the test.
        var span = cars[^1].GetProperty("t").GetDouble() - cars[0].GetProperty("t").GetDouble();
        // Counts the gaps between events, one fewer than the events: a span of 3.9 s allows 38 to
        // 40 gaps.
        Assert.InRange(cars.Count - 1, span * 10 - 1, span * 10 + 1);
        // Without this a single event would pass the rate check, with no gaps over a span of zero.
        Assert.True(span > 3, $"traced {span:F2} s");
        foreach (var name in new[] { "x", "z", "heading", "speed" })
            Assert.All(cars, c => Assert.True(double.IsFinite(c.GetProperty(name).GetDouble())));
        Assert.All(cars, c => Assert.Contains(c.GetProperty("gear").GetString(), new[] { "D", "R" }));
        // The autopilot has to get the car moving; a trace of a parked car would satisfy the
        // checks above.
        Assert.Contains(cars, c => c.GetProperty("speed").GetDouble() > 0.5);
    }

    [Theory]
    [InlineData(new[] { "--stage", "22", "--watch" }, "watching ", "stages/stage22.json: saving it starts the stage again")]
    [InlineData(new[] { "--watch" }, "--watch needs --stage CODE", "nothing is watched")]
    public void Watch_SaysWhatItWatches_AndTheRunGoesOn(string[] args, string says, string andSays)
    {
        var result = Run([.. args, "--headless", "--seconds", "1"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains(says, result.Error, StringComparison.Ordinal);
        // Backslashes become slashes so that one expected path matches on Windows too.
        Assert.Contains(andSays, result.Error.Replace('\\', '/'), StringComparison.Ordinal);
    }

    [Fact]
    public void StageFromTheCommandLine_LeavesThePlayersCarAndStage_InTheSave()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // The saved stage, 11, differs from the 22 on the command line, so a run that stored its
        // own stage would show.
        File.WriteAllText(prefs, "{\"Car\": 1, \"CarNumStageNum\": 11, \"Coins\": 40}");

        var result = Run("--headless", "--stage", "22", "--seconds", "2");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        var root = saved.RootElement;
        Assert.Equal((1, 11, 40), (root.GetProperty("Car").GetInt32(), root.GetProperty("CarNumStageNum").GetInt32(), root.GetProperty("Coins").GetInt32()));
        // The seeded save has no such key, so finding it afterwards would mean the run had added
        // it.
        Assert.False(root.TryGetProperty("CarLock2", out _));
    }
}
