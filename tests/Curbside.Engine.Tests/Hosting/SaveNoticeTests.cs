/*
 * Drives a whole GameRuntime over a preferences file that cannot be written and looks for the
 * warning strip in the UI draw list. Game builds the runtime on the given file, and NoticeOnScreen
 * reads back what a frame drew, so a frame must run before each look. One test makes the write
 * fail and then work again, the other puts a folder where the file should be.
 */
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Platform;
using Curbside.Engine.Tests.Preferences;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Hosting;

public class SaveNoticeTests
{
    private static string? NoticeOnScreen(GameRuntime runtime) =>
        runtime.Ui.DrawList.OfType<TextLabel>().FirstOrDefault(l => l.Text.StartsWith("Progress is not being saved", StringComparison.Ordinal))?.Text;

    /// <summary>
    /// Preferences are loaded before Start, so the scene opens with the stored values in place. The
    /// caller keeps ownership of the file and disposes it.
    /// </summary>
    private static GameRuntime Game(PreferencesFile file)
    {
        var runtime = new GameRuntime(prefs: new PreferencesStore(file));
        runtime.Prefs.LoadFromPersistence();
        runtime.Scenes.Register("Menu", s => s.AddRoot(new SceneObject("Menu")));
        runtime.Start("Menu");
        return runtime;
    }

    [Fact]
    public void Notice_ShowsTheReasonUntilASaveWorksAgain_WhenTheDiskIsFull()
    {
        using var folder = new PrefsFolder();
        var disk = new FailingFileSystem(FailingFileSystem.Step.Write);
        using var file = new PreferencesFile(folder.FilePath, folder.Reports.Add, writer: new AtomicFile(disk));
        var runtime = Game(file);
        runtime.RunFrame(1 / 60.0);
        Assert.Null(NoticeOnScreen(runtime));

        runtime.Prefs.SetInt("Coins", 200);
        runtime.RunFrame(1 / 60.0);
        Assert.Equal("Progress is not being saved: the disk is full", NoticeOnScreen(runtime));
        Assert.Equal(NoticeOnScreen(runtime), runtime.SaveNoticeText);

        // Room on the disk again: the next throttled save gets through and the strip goes.
        disk.FailAt = FailingFileSystem.Step.None;
        // 90 frames of 1/60 s are 1.5 s, long enough for the throttled save to come round again
        // without another SetInt.
        for (var i = 0; i < 90; i++)
            runtime.RunFrame(1 / 60.0);
        Assert.Null(NoticeOnScreen(runtime));
        Assert.Null(runtime.SaveNoticeText);
        // A second PreferencesFile reads the path afresh, so the 200 must have reached the disk
        // and not just the store's memory.
        Assert.Equal(200, new PreferencesFile(folder.FilePath, _ => { }).Load()["Coins"]);
    }

    [Fact]
    public void Notice_TakesNoClicks_SoTheScreenBelowStaysUsable()
    {
        using var folder = new PrefsFolder();
        // A directory at the file's own path makes the preferences unusable from the start, so the
        // notice is due on the first frame with no value changed.
        Directory.CreateDirectory(folder.FilePath);
        using var file = folder.Open();
        var runtime = Game(file);
        runtime.RunFrame(1 / 60.0);

        Assert.Equal("Progress is not being saved: the preferences path is a folder, not a file", NoticeOnScreen(runtime));
        var strip = runtime.Ui.DrawList.First(e => e.SceneObject.Name == "SaveNotice");
        Assert.Null(runtime.Ui.HitTest(runtime.Ui.RectOf(strip).Center));
    }
}
