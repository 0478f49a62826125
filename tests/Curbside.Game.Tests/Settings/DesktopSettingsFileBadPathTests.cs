/*
 * Checks what DesktopSettingsFile does when its path is something other than a plain writable
 * file. The theory puts an obstacle at SettingsPath, takes a fingerprint with Describe, runs Load
 * and then Save, and expects a refused save, a single message and an unchanged fingerprint. Two
 * further tests cover a symbolic link, which is followed, and a file opened read-only, which
 * writes and reports nothing. xUnit builds a new instance for each case, so the temporary folder
 * and message list are never shared between cases.
 */
using System.Diagnostics;
using Curbside.Game.Settings;

namespace Curbside.Game.Tests.Settings;

/// <summary>The settings file shares the preferences' writer: the same paths are refused or followed the same way.</summary>
public sealed class DesktopSettingsFileBadPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-settings-").FullName;
    private readonly List<string> _messages = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsPath => Path.Combine(_dir, "settings.json");

    [Theory]
    [InlineData("fifo", "it is a named pipe, not a regular file; it is left untouched and the default settings apply for this run only")]
    [InlineData("folder", "it is a folder, not a regular file; it is left untouched and the default settings apply for this run only")]
    [InlineData("read-only", "the file is read-only; it is read and left as it is, so changes apply for this run only")]
    public void Save_LeavesThePathAlone_WhenItIsNoWritableFile(string what, string message)
    {
        var stored = new DesktopSettings { MasterVolume = 0.4f, Fullscreen = false, ShowControlsHelp = true, HouseAds = true };
        switch (what)
        {
            case "fifo":
                // Returning here lets the case pass without checking anything, because a named
                // pipe cannot be made on Windows or where the mkfifo command fails.
                if (OperatingSystem.IsWindows() || !Mkfifo(SettingsPath))
                    return;
                break;
            case "folder":
                Directory.CreateDirectory(SettingsPath);
                break;
            default:
                File.WriteAllText(SettingsPath, DesktopSettingsFile.Serialize(stored));
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead);
                break;
        }

        // Taken after the obstacle is in place and before the file object exists, so a change made
        // by either Load or Save shows up in the comparison below.
        var before = Describe();
        var file = new DesktopSettingsFile(SettingsPath, _messages.Add);

        var loaded = file.Load();
        var saved = file.Save(loaded with { MasterVolume = 0.9f });

        Assert.False(saved);
        // Load and Save both meet the same obstacle, yet Assert.Single allows one message for the
        // pair.
        Assert.Equal($"settings \"{SettingsPath}\": {message}", Assert.Single(_messages));
        Assert.Equal(before, Describe());
        // A read-only file can still be read, so its stored values come back. A pipe or folder
        // gives the defaults.
        Assert.Equal(what == "read-only" ? stored : DesktopSettings.Defaults, loaded);
    }

    [Fact]
    public void Save_WritesTheLinkTarget_WhenTheFileIsASymlink()
    {
        var real = Path.Combine(_dir, "real.json");
        File.WriteAllText(real, "{}");
        File.CreateSymbolicLink(SettingsPath, real);
        var file = new DesktopSettingsFile(SettingsPath, _messages.Add);

        Assert.True(file.Save(DesktopSettings.Defaults with { MasterVolume = 0.25f }));

        // If the save had replaced the link with a regular file, LinkTarget would be null here.
        // The next check reads the target by its own path to prove that the value went there.
        Assert.Equal(real, new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(0.25f, new DesktopSettingsFile(real, _messages.Add).Load().MasterVolume);
        Assert.Empty(_messages);
    }

    [Fact]
    public void Save_SavesNothing_WhenOpenedReadOnly()
    {
        var file = new DesktopSettingsFile(SettingsPath, _messages.Add, readOnly: true);

        Assert.False(file.Save(DesktopSettings.Defaults with { MasterVolume = 0.25f }));

        Assert.False(File.Exists(SettingsPath));
        Assert.Empty(_messages);
    }

    /// <summary>
    /// Fingerprints the path as "folder", "none", or length, write time and Unix mode. The folder
    /// test comes first because File.Exists is false for a folder, which would otherwise be
    /// described as "none".
    /// </summary>
    private string Describe() =>
        Directory.Exists(SettingsPath) ? "folder" :
        File.Exists(SettingsPath) ? new FileInfo(SettingsPath).Length + " " + File.GetLastWriteTimeUtc(SettingsPath).Ticks + " " + (OperatingSystem.IsWindows() ? "" : File.GetUnixFileMode(SettingsPath).ToString()) : "none";

    /// <summary>
    /// Runs the system's mkfifo command and waits for it to end; exit code 0 means that the pipe
    /// now exists.
    /// </summary>
    private static bool Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
