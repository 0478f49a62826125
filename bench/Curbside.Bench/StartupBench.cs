/*
 * Publishes the game and a bare window program, starts them alternately and prints the game's
 * first-frame times as ratios to the bare program's. Run finds the repository root, publishes both
 * into one temporary folder, then gathers times through FirstFrame and reduces them with Median.
 * The children must print "first_frame_ms:" on standard output, and for the 3D launches a draw
 * call count as well. A failed publish or launch throws and ends the whole benchmark, and the
 * temporary folder is removed either way.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Curbside.Bench;

/// <summary>
/// Launch to the first presented frame, as a player starts the game: the game and a separate
/// minimal raylib-cs program (bench/Curbside.BareWindow) are published the same way as a release
/// package, then started in turns. Each time runs from just before the process is started to the
/// line it prints once its first frame is on screen, so closing down is not counted.
/// </summary>
internal sealed class StartupBench : IBenchSuite
{
    /// <summary>
    /// With nine rounds the median is a time that was really measured, the fifth smallest, so a few
    /// slow starts do not move it.
    /// </summary>
    private const int Rounds = 9;
    private const string Baseline = "a separate minimal raylib-cs program opening a 1280x720 window and presenting one cleared frame, published the same way";

    public string Name => "startup";

    // What is started, and whether its first frame must have drawn the 3D world.
    private static readonly (string Name, string What, bool ThreeD, string[] Args, double? Target)[] Launches =
    [
        ("splash", "boot splash, the first frame of a normal start", false, [], null),
        ("menu", "first 3D menu frame, the showroom drawn (--scene MainMenu)", true, ["--scene", "MainMenu"], 1.5),
        ("stage", "a stage's first frame (--stage 11)", true, ["--stage", "11"], 1.6),
    ];

    /// <summary>
    /// On Linux without DISPLAY it prints a hint and returns normally, so a missing display is a
    /// skipped suite and not an error.
    /// </summary>
    public void Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: no DISPLAY; start Xvfb (e.g. Xvfb :91 -screen 0 1280x720x24) and set DISPLAY");
            return;
        }

        var root = RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("curbside-startup-");
        try
        {
            var rid = RuntimeInformation.RuntimeIdentifier;
            // Both programs are published before the first timed start, so build time stays out of
            // the results, and each has its own output folder so that their files do not mix.
            var game = Publish(root, "src/Curbside.Desktop/Curbside.Desktop.csproj", rid, Path.Combine(work.FullName, "game"), "Curbside.Desktop");
            var bare = Publish(root, "bench/Curbside.BareWindow/Curbside.BareWindow.csproj", rid, Path.Combine(work.FullName, "bare"), "Curbside.BareWindow");

            var bareTimes = new List<double>();
            var times = Launches.ToDictionary(l => l.Name, _ => new List<double>());
            // One round starts the bare program once and then each launch once. Interleaving them
            // spreads a slow spell of the machine over baseline and game alike, where separate
            // batches would let it skew the ratio.
            for (var round = 0; round < Rounds; round++)
            {
                // Every launch gets a fresh profile folder: nothing one start saves speeds up the next.
                bareTimes.Add(FirstFrame(bare, [], threeD: false, work.FullName));
                foreach (var launch in Launches)
                    times[launch.Name].Add(FirstFrame(game, launch.Args, launch.ThreeD, work.FullName));
            }

            var baseMs = Median(bareTimes);
            Console.WriteLine($"baseline: {Baseline}: median {Ms(baseMs)} ms (min {Ms(bareTimes.Min())}, max {Ms(bareTimes.Max())}; {Rounds} starts, in turns with the game's; {rid}, single-file ReadyToRun)");
            foreach (var launch in Launches)
            {
                var list = times[launch.Name];
                // A ratio of medians: 300 ms for the game against 200 ms for the bare window
                // prints 1.500. The target is only printed beside it; nothing here compares the
                // two or fails on it.
                var ratio = Median(list) / baseMs;
                var target = launch.Target is { } t ? $"; target {t.ToString("0.0", CultureInfo.InvariantCulture)}" : "";
                Console.WriteLine($"{launch.What}: median {Ms(Median(list))} ms (min {Ms(list.Min())}, max {Ms(list.Max())})");
                Console.WriteLine($"startup_{launch.Name}_ratio: {ratio.ToString("F3", CultureInfo.InvariantCulture)} (medians, against the bare raylib-cs window's first frame{target})");
            }
        }
        finally
        {
            // Runs after an exception too, and takes the published programs with it as well as any
            // profile folder that a failed launch left behind.
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Runs dotnet publish from the repository root, where the relative project path resolves, and
    /// returns the path of the executable. A non-zero exit code throws with both output streams in
    /// the message.
    /// </summary>
    private static string Publish(string root, string project, string rid, string output, string name)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", rid, "-o", output, "-p:DebugType=none", "-nologo", "-v", "quiet" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could hang once the child fills the pipe nobody is reading.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"publishing {project} failed ({process.ExitCode}): {stdout.Result}{stderr}");
        return Path.Combine(output, OperatingSystem.IsWindows() ? name + ".exe" : name);
    }

    /// <summary>
    /// Returns the milliseconds from just before the process start until its "first_frame_ms:" line
    /// arrives here. The number printed on that line is not read; only its arrival counts, so
    /// process creation and runtime start-up are included.
    /// </summary>
    private static double FirstFrame(string exe, string[] args, bool threeD, string work)
    {
        var profile = Directory.CreateDirectory(Path.Combine(work, "profile-" + Guid.NewGuid().ToString("N"))).FullName;
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = profile };
        // Settings, records and the debug log sit beside the preferences file.
        info.ArgumentList.Add("--exit-after-first-frame");
        info.ArgumentList.Add("--prefs");
        info.ArgumentList.Add(Path.Combine(profile, "preferences.json"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["XDG_CONFIG_HOME"] = profile;

        // The watch starts before Process.Start; starting it afterwards would lose the cost of
        // creating the process.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        double? at = null;
        // Stays at -1 when no draw call line is printed, so a 3D launch that reports nothing fails
        // the check below just as one reporting 0 does.
        var drawCalls = -1;
        // Reads until the child closes its standard output, because the draw call line may follow
        // the time line. Only the first time line sets the result, so the rest of the run adds
        // nothing to it.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("first_frame_ms:", StringComparison.Ordinal))
                at ??= watch.Elapsed.TotalMilliseconds;
            else if (line.StartsWith("first_frame_draw_calls:", StringComparison.Ordinal))
                drawCalls = int.Parse(line.AsSpan("first_frame_draw_calls:".Length), CultureInfo.InvariantCulture);
        }

        // The profile can be deleted only after the exit, as the child works inside that folder
        // and may still be writing there.
        process.WaitForExit();
        Directory.Delete(profile, recursive: true);
        var what = $"{Path.GetFileName(exe)} {string.Join(' ', args)}";
        if (process.ExitCode != 0 || at is null)
            throw new InvalidOperationException($"{what} exited with {process.ExitCode} before its first frame: {stderr.Result}");
        // Guards against timing a cheaper frame, such as the splash, as if it were the 3D scene.
        if (threeD && drawCalls <= 0)
            throw new InvalidOperationException($"{what}: the first frame drew no 3D world ({drawCalls} draw calls), so it is not the frame measured");
        return at.Value;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the running binary towards the drive root until it meets the
        // solution file; Parent is null above the root, which ends the loop and leads to the
        // throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Curbside.slnx")))
                return dir.FullName;
        }

        throw new InvalidOperationException("the start-up benchmark publishes the game, so it runs from the repository (dotnet run --project bench/Curbside.Bench)");
    }

    private static string Ms(double ms) => ms.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the element at Count / 2 of a sorted copy: index 4 of 9 values. An even count would
    /// give the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
