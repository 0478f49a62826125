/*
 * Exercises the best-result store against real files in a temporary directory. StageRecords.For
 * takes its place from the runtime's preferences file and puts its own file beside it, so each
 * test lays out files first, then builds a runtime and asks for the records. Results are read back
 * both from memory and from disk, and the preferences must come through untouched.
 */
using Curbside.Engine;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Game.Progress;

namespace Curbside.Game.Tests.Progress;

public sealed class StageRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory and log, and
    /// Dispose removes the directory afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-records-").FullName;
    private readonly NullPlatform _platform = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string RecordsPath => Path.Combine(_dir, StageRecords.FileName);

    private string PrefsPath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// Loads the preferences at once, so a test must write its preferences file before calling
    /// this. Preferences log to the same platform, so the single-message checks cover them too.
    /// </summary>
    private GameRuntime Runtime()
    {
        var prefs = new PreferencesStore(new PreferencesFile(PrefsPath, _platform.Log));
        prefs.LoadFromPersistence();
        return new GameRuntime(_platform, prefs);
    }

    [Fact]
    public void Records_StartEmptyWithoutAWord_WhenTheFileIsMissing()
    {
        var records = StageRecords.For(Runtime());

        Assert.Empty(records.All);
        Assert.Empty(_platform.LogLines);
        Assert.Equal(RecordsPath, records.FilePath);
        // Reading alone must not create the file; a finish does that.
        Assert.False(File.Exists(RecordsPath));
    }

    /// <summary>
    /// JSON cut off midway, a root that is no object, "stages" that is no object, and an empty
    /// file. Each is kept under a ".broken-" name with its content intact, so nothing the player
    /// had is lost.
    /// </summary>
    [Theory]
    [InlineData("{\"stages\": {\"11\": {\"stars\": 3,")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"stages\": 7}")]
    [InlineData("")]
    public void DamagedFile_GivesOneMessage_IsMovedAside_AndTheProgressKeysStay(string content)
    {
        File.WriteAllText(PrefsPath, "{\"Coins\": 1850, \"Car1Stage2Unlock\": 1}");
        File.WriteAllText(RecordsPath, content);
        var runtime = Runtime();

        var records = StageRecords.For(runtime);

        Assert.Empty(records.All);
        var message = Assert.Single(_platform.LogLines);
        Assert.Contains(RecordsPath, message, StringComparison.Ordinal);
        Assert.Contains("moved aside", message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir, StageRecords.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1850, runtime.Prefs.GetInt("Coins"));
        Assert.Equal(1, runtime.Prefs.GetInt("Car1Stage2Unlock"));

        // Play goes on and the next finish writes a fresh file.
        Assert.True(records.Submit(11, 2, 30));
        // Compared as text, so even a rewrite of the preferences with equal values would fail.
        Assert.Equal("{\"Coins\": 1850, \"Car1Stage2Unlock\": 1}", File.ReadAllText(PrefsPath));
        Assert.Equal(2, StageRecordsFile.Parse(File.ReadAllBytes(RecordsPath), out _)![11].Stars);
    }

    /// <summary>
    /// Stage 19 doesn't exist and 9 stars is out of range, so both entries go, yet they share one
    /// message and stage 11 survives.
    /// </summary>
    [Fact]
    public void BadEntries_AreLeftOut_WithOneMessage_AndGoodOnesKept()
    {
        File.WriteAllText(RecordsPath, "{\"stages\": {\"11\": {\"stars\": 3, \"seconds\": 21.5}, \"19\": {\"stars\": 1, \"seconds\": 5}, \"12\": {\"stars\": 9, \"seconds\": 5}}}");

        var records = StageRecords.For(Runtime());

        Assert.Equal(new StageRecord(3, 21.5), Assert.Single(records.All).Value);
        Assert.Single(_platform.LogLines);
    }

    [Fact]
    public void Submit_KeepsTheMostStarsAndTheShortestTime_Separately_AndNeverTouchesThePreferences()
    {
        var runtime = Runtime();
        var records = StageRecords.For(runtime);

        // The best so far goes from 2 stars, 40 s to 2 stars, 31 s and then 3 stars, 31 s, since
        // each half improves on its own. The last finish betters neither, so Submit returns false.
        Assert.True(records.Submit(22, 2, 40));
        Assert.True(records.Submit(22, 1, 31));
        Assert.True(records.Submit(22, 3, 50));
        Assert.False(records.Submit(22, 1, 60));

        Assert.Equal(new StageRecord(3, 31), StageRecords.For(runtime).All[22]);
        var reread = StageRecordsFile.Parse(File.ReadAllBytes(RecordsPath), out var problem);
        Assert.Null(problem);
        Assert.Equal(new StageRecord(3, 31), reread![22]);
        Assert.Empty(runtime.Prefs.Values);
        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>
    /// Without a preferences file there is no directory to write beside. Submit still reports a new
    /// best, but only memory holds it.
    /// </summary>
    [Fact]
    public void Records_StayInMemory_WhenThePreferencesHaveNoFile()
    {
        var records = StageRecords.For(new GameRuntime());

        Assert.Null(records.FilePath);
        Assert.True(records.Submit(11, 1, 10));
        Assert.Empty(Directory.GetFiles(_dir));
    }
}
