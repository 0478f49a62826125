/*
 * Covers saves that cannot go through: a blocked location, an unusable path, and more values than
 * the file may hold. The tests drive a PreferencesStore over a PreferencesFile and read the lines
 * gathered in the folder's Reports. However often Save is repeated, a lasting problem gives one
 * line, while the store keeps its values for a later attempt.
 */
namespace Curbside.Engine.Tests.Preferences;

public class PreferencesFileUnwritableTests
{
    public enum Blocker
    {
        ParentIsAFile,
        NameTooLong,
    }

    private static string Place(PrefsFolder folder, Blocker blocker)
    {
        switch (blocker)
        {
            case Blocker.ParentIsAFile:
                // A plain file takes the name of the folder that the path needs, so that folder
                // cannot be created until the file is deleted.
                File.WriteAllText(Path.Combine(folder.Root, "curbside"), "not a folder");
                return Path.Combine(folder.Root, "curbside", "preferences.json");
            default:
                // 300 characters plus ".json" is more than the 255 that common file systems allow
                // for one name.
                return Path.Combine(folder.Root, new string('p', 300) + ".json");
        }
    }

    [Theory]
    [InlineData(Blocker.ParentIsAFile)]
    [InlineData(Blocker.NameTooLong)]
    public void Save_ReportsOnceAndKeepsValuesInMemory_WhenLocationIsUnwritable(Blocker blocker)
    {
        using var folder = new PrefsFolder();
        var path = Place(folder, blocker);
        var store = folder.Store(path);
        store.LoadFromPersistence();

        // Five saves fail in a row while Coins climbs from 100 to 500; one report and the last
        // value must remain.
        for (var i = 1; i <= 5; i++)
        {
            store.SetInt("Coins", i * 100);
            store.Save();
        }

        var report = Assert.Single(folder.Reports);
        Assert.StartsWith($"preferences \"{path}\": cannot save (", report, StringComparison.Ordinal);
        Assert.EndsWith("); progress is kept in memory and saving is retried", report, StringComparison.Ordinal);
        Assert.Equal(500, store.GetInt("Coins"));
        Assert.True(store.IsDirty);
        Assert.Empty(Directory.GetFiles(folder.Root, "*.tmp-*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/tmp/cur\0bside/preferences.json")]
    public void Load_ReportsOnceAndPlaysOnInMemory_WhenPathIsNotUsable(string path)
    {
        using var folder = new PrefsFolder();
        var store = folder.Store(path);

        store.LoadFromPersistence();
        store.SetInt("Coins", 100);
        store.Save();
        store.Save();

        // The load and both saves meet the same bad path, yet only one line may come of it.
        var report = Assert.Single(folder.Reports);
        Assert.Contains("not a usable file path", report, StringComparison.Ordinal);
        Assert.Equal(100, store.GetInt("Coins"));
    }

    [Fact]
    public void Save_ResumesWithEverythingPlayedMeanwhile_WhenLocationBecomesWritable()
    {
        using var folder = new PrefsFolder();
        var path = Place(folder, Blocker.ParentIsAFile);
        var store = folder.Store(path);
        store.SetInt("Coins", 300);
        store.Save();
        store.SetInt("CarLock2", 1);
        store.Save();

        File.Delete(Path.Combine(folder.Root, "curbside"));
        // No value was set since the last failure; this save writes because the failed ones left
        // the store dirty.
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(PrefsFolder.Values("Coins=300,CarLock2=1"), folder.Open(path).Load());
        // Two failures and one success give two lines: the first failure, then the recovery.
        Assert.Equal(2, folder.Reports.Count);
        Assert.Equal($"preferences \"{path}\": saved again; progress is on disk", folder.Reports[1]);
    }

    [Fact]
    public void Save_RefusesAndKeepsTheOldFile_WhenValuesOutgrowTheCap()
    {
        using var folder = new PrefsFolder();
        folder.Write("{\"Coins\": 5}");
        var store = folder.Store();
        store.LoadFromPersistence();
        // These 100,000 new keys join the loaded "Coins", which makes the 100001 entries named in
        // the report.
        for (var i = 0; i < 100_000; i++)
            store.SetInt("Key" + i, i);

        store.Save();
        store.Save();

        // Comparing the exact text also catches a rewrite with the same value, since a save would
        // indent it.
        Assert.Equal("{\"Coins\": 5}", folder.Read());
        var report = Assert.Single(folder.Reports);
        Assert.Contains("cannot save (100001 entries take", report, StringComparison.Ordinal);
    }
}
