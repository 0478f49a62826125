/*
 * Checks loading and saving when the preferences path is not a plain writable file. Make puts the
 * chosen thing at the path, the store then loads and saves as the game would, and Snapshot taken
 * before and after shows whether the path was touched. The main test expects a single report,
 * progress that lives on in memory, and no extra files. The others cover a symbolic link, a
 * missing folder and a pipe that appears only after loading. Where the machine cannot create a
 * pipe or device, the test ends early and passes.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

/// <summary>Paths that are not a plain preferences file: each gets its message and is left exactly as it was.</summary>
public class PreferencesFileBadPathTests
{
    public enum Place
    {
        Device,
        Fifo,
        Socket,
        Directory,
        ReadOnlyFile,
        Symlink,
        MissingFolder,
    }

    /// <summary>
    /// The tests change Coins but not CarLock2, so finding CarLock2 at 1 afterwards proves that
    /// this content was really loaded.
    /// </summary>
    private const string Saved = "{\"Coins\": 1200, \"CarLock2\": 1}";

    [Theory]
    [InlineData(Place.Device, "it is a device, not a regular file; it is left untouched and progress is kept in memory only")]
    [InlineData(Place.Fifo, "it is a named pipe, not a regular file; it is left untouched and progress is kept in memory only")]
    [InlineData(Place.Socket, "it is a socket, not a regular file; it is left untouched and progress is kept in memory only")]
    [InlineData(Place.Directory, "it is a folder, not a regular file; it is left untouched and progress is kept in memory only")]
    [InlineData(Place.ReadOnlyFile, "the file is read-only; it is read and left as it is, so progress of this run is kept in memory only")]
    public async Task Load_ReportsOnceAndLeavesThePathAlone_WhenItIsNoWritableFile(Place place, string message)
    {
        using var folder = new PrefsFolder();
        if (!Make(folder, place))
            return;
        // Taken after Make and before the file is opened, so any change made by loading, saving or
        // closing shows up in the comparison.
        var before = Snapshot(folder.FilePath);

        var file = folder.Open();
        var store = new PreferencesStore(file);
        // A FIFO that is opened blocks until someone writes to it: the load must never open it.
        var load = Task.Run(store.LoadFromPersistence);
        // WhenAny returns whichever task finishes first. If the load blocks, that is the delay,
        // and the test fails after 20 seconds instead of hanging.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        // Two rounds of change and save, because the refusal must not be reported again at each
        // save. The value expected at the end, 6000, is that of the second round.
        store.SetInt("Coins", 5000);
        store.Save();
        store.SetInt("Coins", 6000);
        store.Save();
        // Disposed before the checks, so that whatever closing does to the path or leaves beside
        // it is covered as well.
        file.Dispose();

        Assert.Equal($"preferences \"{folder.FilePath}\": {message}", Assert.Single(folder.Reports));
        Assert.Equal(before, Snapshot(folder.FilePath));
        Assert.Equal(6000, store.GetInt("Coins"));
        Assert.True(file.IsReadOnly);
        Assert.NotNull(store.SaveProblem);
        Assert.Empty(folder.Beside(".broken-"));
        Assert.Empty(folder.Beside(AtomicFile.TempMarker));
        // A read-only file is the one place in this table whose content can still be used, so its
        // other entry must have reached the store.
        if (place == Place.ReadOnlyFile)
            Assert.Equal(1, store.GetInt("CarLock2"));
    }

    [Fact]
    public void Save_WritesTheTargetAndKeepsTheLink_WhenThePathIsASymlink()
    {
        using var folder = new PrefsFolder();
        Make(folder, Place.Symlink);
        var target = Path.Combine(folder.Root, "real", "progress.json");

        using var file = folder.Open();
        var store = new PreferencesStore(file);
        store.LoadFromPersistence();
        store.SetInt("Coins", 1500);
        store.Save();

        Assert.Empty(folder.Reports);
        // Replacing the link itself with a new file would leave LinkTarget null, so this shows
        // that the write went through to the real file.
        Assert.Equal(target, new FileInfo(folder.FilePath).LinkTarget);
        // Coins went from 1200 to 1500 while CarLock2 came through unchanged, so a save writes the
        // loaded entries together with the changed one.
        Assert.Equal(PrefsFolder.Values("Coins=1500,CarLock2=1"), PreferencesJson.Read(File.ReadAllBytes(target)).Values);
        Assert.True(File.Exists(target + SaveLock.Suffix), "the lock belongs beside the real file");
    }

    [Fact]
    public void Save_CreatesTheFolder_WhenItIsMissing()
    {
        using var folder = new PrefsFolder();
        // Two levels are missing, so the parent folders must be created too, not just the last
        // one.
        var path = Path.Combine(folder.Root, "not", "yet", "preferences.json");

        using var file = folder.Open(path);
        var store = new PreferencesStore(file);
        store.LoadFromPersistence();
        store.SetInt("Coins", 10);
        store.Save();

        Assert.Empty(folder.Reports);
        Assert.Null(store.SaveProblem);
        Assert.Equal(PrefsFolder.Values("Coins=10"), PreferencesJson.Read(File.ReadAllBytes(path)).Values);
    }

    [Fact]
    public void Save_RefusesAndSaysWhy_WhenThePathBecameAPipeAfterLoading()
    {
        using var folder = new PrefsFolder();
        using var file = folder.Open();
        var store = new PreferencesStore(file);
        store.LoadFromPersistence();
        // Loading found nothing at the path and had no reason to complain. The pipe comes only
        // now, so the save has to look at the kind again for itself.
        if (!Make(folder, Place.Fifo))
            return;

        store.SetInt("Coins", 10);
        store.Save();

        // Moving a finished temporary file over the path would have turned the pipe into a regular
        // file.
        Assert.Equal(FileKind.Fifo, LocalFileSystem.Instance.KindOf(folder.FilePath));
        Assert.Contains("cannot save (it is a named pipe, not a regular file)", Assert.Single(folder.Reports), StringComparison.Ordinal);
    }

    /// <summary>Puts the thing at the preferences path; false where this machine cannot make it (device nodes need root).</summary>
    internal static bool Make(PrefsFolder folder, Place place)
    {
        var path = folder.FilePath;
        switch (place)
        {
            case Place.Device:
                // The same device as /dev/null, made inside the test folder: nothing real is at risk.
                return Run("mknod", path, "c", "1", "3");
            case Place.Fifo:
                return Run("mkfifo", path);
            case Place.Socket:
                // Held open for the test: closing a bound socket removes its file.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Bind is what creates the socket file. Unix limits such a path to roughly 100
                // bytes, so the test folder must not lie too deep.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                folder.Keep(socket);
                return true;
            case Place.Directory:
                Directory.CreateDirectory(path);
                return true;
            case Place.ReadOnlyFile:
                folder.Write(Saved);
                // Unix takes away the write permission for everyone, while Windows has a single
                // attribute for it. Snapshot includes the Unix mode, so a save that made the file
                // writable would be noticed.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                else
                    File.SetAttributes(path, FileAttributes.ReadOnly);
                return true;
            case Place.Symlink:
                var real = Directory.CreateDirectory(Path.Combine(folder.Root, "real")).FullName;
                File.WriteAllText(Path.Combine(real, "progress.json"), Saved);
                File.CreateSymbolicLink(path, Path.Combine(real, "progress.json"));
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// True only when the tool ran and ended with code 0, for instance not when mknod is refused
    /// for lack of rights. On Windows nothing is started. Standard error is redirected to keep the
    /// tool's complaint out of the test output.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows())
            return false;
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true };
        // Each argument is passed on its own, so a path with spaces needs no quoting.
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    // Kind, permissions, size, time and contents: everything a write, a move or a chmod would change.
    private static string Snapshot(string path)
    {
        var kind = LocalFileSystem.Instance.KindOf(path);
        var info = new FileInfo(path);
        var mode = OperatingSystem.IsWindows() ? "" : File.GetUnixFileMode(path).ToString();
        // Only a regular file is read, since opening a pipe here would block the test itself.
        var body = kind == FileKind.Regular ? File.ReadAllText(path) : "";
        // A folder's time changes when an entry is added to it or removed, so a file created
        // inside is noticed too. The O format below keeps full precision, which lets even a quick
        // rewrite show.
        var time = kind == FileKind.Directory ? Directory.GetLastWriteTimeUtc(path) : info.LastWriteTimeUtc;
        return $"{kind} {mode} {time:O} {body}";
    }
}
