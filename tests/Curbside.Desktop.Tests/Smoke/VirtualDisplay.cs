using System.ComponentModel;
using System.Diagnostics;

namespace Curbside.Desktop.Tests.Smoke;

/// <summary>
/// The X display a windowed run uses: the one in DISPLAY, or a private Xvfb started for the
/// test and stopped with it. Off Linux the desktop's own display is used.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(string? name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    /// <summary>The DISPLAY value for the child, or null to leave the environment as it is.</summary>
    public string? Name { get; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? UnavailableReason()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        return FindOnPath("Xvfb") is null ? "no display: DISPLAY is unset and Xvfb is not installed" : null;
    }

    public static VirtualDisplay Acquire()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            return new VirtualDisplay(null, null);
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed");
        for (var n = 150 + Environment.ProcessId % 50; n < 260; n++)
        {
            if (InUse(n))
                continue;
            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(arg);
            Process process;
            try
            {
                process = Process.Start(info)!;
            }
            catch (Win32Exception)
            {
                break;
            }

            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                return new VirtualDisplay($":{n}", process);
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }

        throw new InvalidOperationException("could not start Xvfb on any free display");
    }

    // A lock whose server is gone (one killed outright leaves its lock and socket behind) is free:
    // Xvfb clears it itself when it starts there.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
            return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        if (!_xvfb.HasExited)
        {
            // Asked to stop, Xvfb removes its lock and socket; killed outright it leaves them behind.
            Terminate(_xvfb.Id);
            if (!_xvfb.WaitForExit(5000))
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }

        _xvfb.Dispose();
    }

    private static void Terminate(int pid)
    {
        if (FindOnPath("kill") is not { } kill)
            return;
        var info = new ProcessStartInfo(kill) { UseShellExecute = false };
        info.ArgumentList.Add("-TERM");
        info.ArgumentList.Add(pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.Start(info);
            process?.WaitForExit(5000);
        }
        catch (Win32Exception)
        {
            // No kill command: the fallback below ends it.
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
