/*
 * Checks that replacing a file on disk either succeeds completely or leaves the old content in
 * place. FailingFileSystem makes one chosen step of the write fail, and PrefsFolder supplies a
 * scratch folder whose files the tests then inspect. The cases cover the writer on its own, the
 * preferences store saving through it, and a path that is a symbolic link.
 */
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Tests.Preferences;

namespace Curbside.Engine.Tests.Platform;

public class AtomicFileTests
{
    private const string Old = "{\"Coins\": 5}";

    [Theory]
    [InlineData(FailingFileSystem.Step.CreateFolder, "no permission to write there")]
    [InlineData(FailingFileSystem.Step.CreateFile, "the disk is full")]
    [InlineData(FailingFileSystem.Step.Write, "the disk is full")]
    [InlineData(FailingFileSystem.Step.Flush, "Input/output error")]
    [InlineData(FailingFileSystem.Step.Rename, "Input/output error")]
    public void TryWrite_LeavesTheOldFileAndNoTemporary_WhenTheDiskFails(FailingFileSystem.Step step, string reason)
    {
        using var folder = new PrefsFolder();
        folder.Write(Old);
        var writer = new AtomicFile(new FailingFileSystem(step));

        var written = writer.TryWrite(folder.FilePath, "{\"Coins\": 900}"u8, out var error);

        Assert.False(written);
        Assert.Equal(reason, error);
        Assert.Equal(Old, folder.Read());
        // A failed write must also clean up after itself, so no file carrying the temporary marker
        // may remain beside the target.
        Assert.Empty(folder.Beside(AtomicFile.TempMarker));
    }

    [Fact]
    public void Save_ShowsTheProblemUntilASaveWorksAgain_WhenTheDiskFills()
    {
        using var folder = new PrefsFolder();
        var disk = new FailingFileSystem(FailingFileSystem.Step.Write);
        // The store saves through this writer, so changing disk.FailAt later affects saves by the
        // same store.
        using var file = new PreferencesFile(folder.FilePath, folder.Reports.Add, () => PrefsFolder.Stamp, new AtomicFile(disk));
        var store = new PreferencesStore(file);
        store.LoadFromPersistence();

        store.SetInt("Coins", 300);
        store.Save();
        Assert.Equal("the disk is full", store.SaveProblem);
        // No file was written beforehand, so a failed first save must leave none behind.
        Assert.False(File.Exists(folder.FilePath));

        // The same store is kept: the next save must work and clear the problem without reloading.
        disk.FailAt = FailingFileSystem.Step.None;
        store.SetInt("Coins", 400);
        store.Save();

        Assert.Null(store.SaveProblem);
        Assert.Equal(PrefsFolder.Values("Coins=400"), PreferencesJsonRead(folder.Read()));
        // The list is compared whole: one message for the failure and one for the recovery, in
        // that order, and nothing else.
        Assert.Equal(
            [
                $"preferences \"{folder.FilePath}\": cannot save (the disk is full); progress is kept in memory and saving is retried",
                $"preferences \"{folder.FilePath}\": saved again; progress is on disk",
            ],
            folder.Reports);
    }

    [Fact]
    public void TryWrite_ReplacesTheLinkTargetAndKeepsTheLink_WhenThePathIsASymlink()
    {
        using var folder = new PrefsFolder();
        var elsewhere = Directory.CreateDirectory(Path.Combine(folder.Root, "real")).FullName;
        var target = Path.Combine(elsewhere, "saved.json");
        File.WriteAllText(target, Old);
        File.CreateSymbolicLink(folder.FilePath, target);

        Assert.True(AtomicFile.Local.TryWrite(folder.FilePath, "{\"Coins\": 7}"u8, out _));

        // Renaming a new file over the path itself would replace the link with a plain file;
        // LinkTarget shows that the link is still there.
        Assert.Equal(target, new FileInfo(folder.FilePath).LinkTarget);
        Assert.Equal("{\"Coins\": 7}", File.ReadAllText(target));
        // The temporary is looked for beside the real target, not beside the link.
        Assert.Empty(Directory.GetFiles(elsewhere, "*" + AtomicFile.TempMarker + "*"));
    }

    private static IReadOnlyDictionary<string, int> PreferencesJsonRead(string text) => PreferencesJson.Read(System.Text.Encoding.UTF8.GetBytes(text)).Values;
}
