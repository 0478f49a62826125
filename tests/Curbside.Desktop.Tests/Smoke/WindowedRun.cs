/*
 * Starts the built game as a child process, waits for it with a time limit and returns its exit
 * code and both output streams. The environment is built in layers, where later steps override
 * earlier ones.
 */
using System.Diagnostics;

namespace Curbside.Desktop.Tests.Smoke;

/// <summary>Runs the real game executable beside the tests and collects what it printed.</summary>
internal static class WindowedRun
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Start(IEnumerable<string> args, string? display, bool removeDisplay = false, int timeoutSeconds = 120, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dir = AppContext.BaseDirectory;
        var apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "Curbside.Desktop.exe" : "Curbside.Desktop");
        ProcessStartInfo info;
        // Prefers the native launcher; without one, the dll runs through the dotnet host, and its
        // path must come before the game's own arguments.
        if (File.Exists(apphost))
        {
            info = new ProcessStartInfo(apphost);
        }
        else
        {
            info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            info.ArgumentList.Add(Path.Combine(dir, "Curbside.Desktop.dll"));
        }

        foreach (var a in args)
            info.ArgumentList.Add(a);
        // Redirected streams and a changed environment both require starting without the shell.
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.WorkingDirectory = dir;
        // Asks Mesa for software rendering, so no graphics card is needed.
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (display is not null)
            info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            info.Environment[name] = value;
        // Comes last, so it wins over the inherited values, the display argument and the caller's
        // environment.
        if (removeDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(info)!;
        // Both reads start before the wait. Otherwise a child filling one pipe would block on
        // writing while this method waited for it to exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes child processes along, since a survivor could hold stderr open and keep the
            // Result below from completing.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {stderr.Result}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
