/*
 * Checks what loading does with a damaged preferences file: entries that are valid 32-bit integers
 * are kept, the file is moved aside byte for byte under a ".broken-" name, and one report says
 * what was wrong. PrefsFolder gives each test its own folder, collects the reports and opens files
 * with a stamp that does not change, so the name of the copy is known in advance. Further tests
 * cover saving after such a load, copies whose names clash, a file over the size limit, a copy
 * that cannot be made, and temporary files left behind.
 */
namespace Curbside.Engine.Tests.Preferences;

public class PreferencesFileCorruptTests
{
    // content ("<FF>" is a byte that is never valid UTF-8), entries kept, words the report must hold
    [Theory]
    [InlineData("this is not json", "", "not valid JSON at line 1, byte 2; moved aside", "kept 0 entries")]
    [InlineData("<FF><FE>\0\0garbage", "", "not valid JSON", "kept 0 entries")]
    [InlineData("", "", "the file is empty", "kept 0 entries")]
    [InlineData("  \n\t", "", "the file is empty", "kept 0 entries")]
    [InlineData("[1, 2]", "", "holds a list instead of an object", "kept 0 entries")]
    [InlineData("42", "", "holds a number instead of an object", "kept 0 entries")]
    [InlineData("{\"Coins\": \"500\", \"Car\": 2}", "Car=2", "1 value is not a 32-bit integer (\"Coins\")", "kept 1 of 2 entries")]
    [InlineData("{\"Coins\": 5.5, \"Car\": 2, \"CarSel\": 1e3}", "Car=2", "2 values are not a 32-bit integer (\"Coins\", \"CarSel\")", "kept 1 of 3 entries")]
    [InlineData("{\"Coins\": {\"a\": 1}, \"Car\": [1, [2]], \"CarSel\": 1}", "CarSel=1", "2 values are not", "kept 1 of 3 entries")]
    [InlineData("{\"A\": true, \"B\": null, \"C\": 7}", "C=7", "2 values are not", "kept 1 of 3 entries")]
    [InlineData("{\"Coins\": 2147483648, \"Car\": -2147483649, \"CarSel\": 2147483647}", "CarSel=2147483647", "2 values are not", "kept 1 of 3 entries")]
    [InlineData("{\"Coins\": 100, \"Car\": 1, \"Coins\": 900}", "Coins=900,Car=1", "1 key appears more than once (\"Coins\", the last of each kept)", "kept 2 of 3 entries")]
    [InlineData("{\"Co<FF>ins\": 5, \"Car\": 2}", "Car=2", "1 key is not valid UTF-8 text", "kept 1 of 2 entries")]
    [InlineData("{\"\\uD800\": 5, \"Car\": 2}", "Car=2", "1 key is not valid UTF-8 text", "kept 1 of 2 entries")]
    [InlineData("{\"Coins\": \"<FF>\", \"Car\": 2}", "Car=2", "1 value is not", "kept 1 of 2 entries")]
    [InlineData("{\"Coins\": 500, \"Car\": 2, \"CarL", "Coins=500,Car=2", "not valid JSON at line 1", "kept 2 entries")]
    [InlineData("{\"Coins\": 500,}", "Coins=500", "not valid JSON", "kept 1 entry")]
    [InlineData("{\"Coins\": 500} {\"Car\": 2}", "Coins=500", "not valid JSON", "kept 1 entry")]
    [InlineData("{\"Coins\": 500, \"Car\": \"x\"} trailing", "Coins=500", "not valid JSON at line 1, byte 28; 1 value is not a 32-bit integer (\"Car\")", "kept 1 entry")]
    public void Load_KeepsValidEntriesMovesFileAsideAndReportsOnce_WhenFileIsNotValid(string content, string kept, string fault, string outcome)
    {
        // In the outcome texts a repeated key counts each time: Coins twice and Car once make 3
        // entries, of which 2 are kept. Where the syntax breaks, the total is unknown, so the text
        // gives only the number kept. An integer must also be written as one: 1e3 is refused
        // although it equals 1000, and 2147483648 is one too many for 32 bits.
        using var folder = new PrefsFolder();
        var original = PrefsFolder.Bytes(content);
        File.WriteAllBytes(folder.FilePath, original);

        // Loads without a store in between, so the result is exactly what was rescued from the
        // file.
        var values = folder.Open().Load();

        Assert.Equal(PrefsFolder.Values(kept), values);
        var report = Assert.Single(folder.Reports);
        var aside = folder.FilePath + ".broken-20261223-101500";
        Assert.StartsWith($"preferences \"{folder.FilePath}\": ", report, StringComparison.Ordinal);
        // Positions count from one. In the row that ends in "trailing" the closing brace is byte
        // 26 and the space byte 27, so the fault is at byte 28, the first letter of the stray
        // word. In "this is not json" the t could still begin "true", and the h at byte 2 rules
        // that out.
        Assert.Contains(fault, report, StringComparison.Ordinal);
        Assert.EndsWith($"moved aside to \"{aside}\"; {outcome}", report, StringComparison.Ordinal);
        // Some rows contain line breaks, and the report must stay on one line whatever the file
        // held.
        Assert.DoesNotContain('\n', report);
        Assert.False(File.Exists(folder.FilePath));
        // Compared as bytes, because some rows are not valid UTF-8 and reading them as text would
        // hide a change.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void Load_StartsAFreshFileThatSavesAndLoadsCleanly_AfterMovingABrokenOneAside()
    {
        using var folder = new PrefsFolder();
        // Car is not an integer, so it is dropped at loading and must not come back in the saved
        // file.
        folder.Write("{\"Coins\": 700, \"Car\": \"two\"}");
        var store = folder.Store();
        store.LoadFromPersistence();

        store.SetInt("CarLock2", 1);
        store.Save();

        // The first load has already left its report; clearing it makes the check below speak for
        // the second load alone.
        folder.Reports.Clear();
        Assert.Equal(PrefsFolder.Values("Coins=700,CarLock2=1"), folder.Open().Load());
        Assert.Empty(folder.Reports);
        // Still just the copy from the first load: the newly saved file was not moved aside in its
        // turn.
        Assert.Single(folder.Beside(".broken-"));
    }

    [Fact]
    public void Load_NeverOverwritesAnEarlierBrokenFile_WhenTheSameStampComesAgain()
    {
        using var folder = new PrefsFolder();
        var first = folder.FilePath + ".broken-20261223-101500";

        folder.Write("first garbage");
        folder.Open().Load();
        // The first load moved its file away, so this creates a new one at the same path, and its
        // copy would get the same name as the first.
        folder.Write("second garbage");
        folder.Open().Load();

        // The first copy has no number and the next gets -2, so there is no copy named -1.
        Assert.Equal([first, first + "-2"], folder.Beside(".broken-"));
        Assert.Equal("first garbage", File.ReadAllText(first));
        Assert.Equal("second garbage", File.ReadAllText(first + "-2"));
        Assert.Equal(2, folder.Reports.Count);
    }

    [Fact]
    public void Load_RefusesAndMovesAside_WhenFileIsLargerThanTheCap()
    {
        // The spaces alone fill the limit and the other 12 characters go beyond it, whatever its
        // value, as each of them is one byte.
        using var folder = new PrefsFolder();
        // Valid JSON, so only the size can be the reason.
        File.WriteAllText(folder.FilePath, "{\"Coins\": 5" + new string(' ', Engine.Preferences.PreferencesFile.MaxBytes) + "}");

        // Nothing is rescued from a file that is too large, not even the valid Coins entry.
        Assert.Empty(folder.Open().Load());

        var report = Assert.Single(folder.Reports);
        Assert.Contains("more than the 1 MiB a preferences file may hold; moved aside to", report, StringComparison.Ordinal);
        Assert.EndsWith("kept 0 entries", report, StringComparison.Ordinal);
        Assert.Single(folder.Beside(".broken-"));
    }

    [Fact]
    public void Load_LeavesFileInPlaceAndNeverSavesOverIt_WhenItCannotBeMovedAside()
    {
        using var folder = new PrefsFolder();
        folder.Write("{\"Coins\": 900,");
        // Every name a copy could take is already used.
        var aside = folder.FilePath + ".broken-20261223-101500";
        File.WriteAllText(aside, "");
        // The name without a number and -2 to -100 make 100 names. If the search went on beyond
        // these it would find a free one, and the test would fail.
        for (var n = 2; n <= 100; n++)
            File.WriteAllText(aside + "-" + n, "");
        var store = folder.Store();

        store.LoadFromPersistence();
        store.SetInt("Coins", 5);
        // This save must be refused: the broken file is the only copy of the player's data, and
        // writing here would destroy it.
        store.Save();

        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Equal("{\"Coins\": 900,", folder.Read());
        // The refused save adds no report of its own, so the one from loading stays the only one.
        var report = Assert.Single(folder.Reports);
        Assert.Contains("could not move it aside (no free name for the copy), so it is left as it is and not overwritten", report, StringComparison.Ordinal);
        // Nothing reached the disk, so the change to Coins must still count as unsaved.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Load_IgnoresAndRemovesLeftoverTempFiles_AndNeverReadsThemAsTheRealOne()
    {
        using var folder = new PrefsFolder();
        folder.Write("{\"Coins\": 1}");
        // One leftover is complete JSON and the next is cut short. Neither may replace the real
        // value of 1, however plausible it looks.
        File.WriteAllText(folder.FilePath + ".tmp-4242", "{\"Coins\": 999}");
        File.WriteAllText(folder.FilePath + ".tmp-77", "{\"Coins\": 9");
        // Has the same kind of ending but belongs to another file, so the clean-up has to match
        // the whole file name and not just ".tmp-".
        var unrelated = Path.Combine(folder.Root, "other.json.tmp-5");
        File.WriteAllText(unrelated, "{}");

        Assert.Equal(PrefsFolder.Values("Coins=1"), folder.Open().Load());

        Assert.Empty(folder.Beside(".tmp-"));
        Assert.True(File.Exists(unrelated));
        Assert.Empty(folder.Reports);
    }

    [Fact]
    public void Load_IsEmptyAndSilent_WhenOnlyATempFileIsLeft()
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.FilePath + ".tmp-4242", "{\"Coins\": 999}");

        // The leftover is valid JSON, yet it is not taken as a replacement for the missing file:
        // the load counts as a first start, with no entries and no report.
        Assert.Empty(folder.Open().Load());
        Assert.Empty(folder.Beside(".tmp-"));
        Assert.Empty(folder.Reports);
    }
}
