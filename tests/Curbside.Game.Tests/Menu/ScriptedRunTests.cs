/*
 * Runs the game from its boot scene to a scripted quit and then checks both what happened and what
 * was saved. Each case may seed a preferences file in a temporary folder, loads it into a store,
 * builds the game on those values and attaches a parsed click script. The runtime's event log then
 * gives the scenes and buttons in order, and the file on disk gives the saved progress. The folder
 * is deleted after each case.
 */
using System.Text.Json;
using Curbside.Engine.Hosting;
using Curbside.Engine.Preferences;

namespace Curbside.Game.Tests.Menu;

/// <summary>Whole runs from the boot scene, driven by a script as a player's clicks would be.</summary>
public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The second row buys car 2 for 1000 of its 1200 coins, which leaves 200, and its stage code
    /// is 10 × 2 + 1 = 21.
    /// </summary>
    [Theory]
    [InlineData(
        "",
        "2.3 click Play; 2.5 click Select; 2.7 click Car1Stage1; 3.5 quit",
        "Play,Select,Car1Stage1",
        "Car=1,CarNumStageNum=11")]
    [InlineData(
        """{"Coins": 1200}""",
        "2.3 click Play; 2.4 click Right; 2.5 click CarLock2; 2.6 click Select; 2.7 click Car2Stage1; 3.5 quit",
        "Play,Right,CarLock2,Select,Car2Stage1",
        "Car=2,CarLock2=1,Coins=200,CarNumStageNum=21")]
    public void Script_FromBootThroughMenu_LaunchesStage_AndSavesProgress(string storedFile, string script, string buttons, string saved)
    {
        var prefsPath = Path.Combine(_dir, "preferences.json");
        // The load must also work with no file at this path, so one is written just for a
        // non-empty text.
        if (storedFile.Length > 0)
            File.WriteAllText(prefsPath, storedFile);
        var reports = new List<string>();
        var prefs = new PreferencesStore(new PreferencesFile(prefsPath, reports.Add));
        prefs.LoadFromPersistence();
        var game = MenuHost.Create(prefs.Values, new PreferencesFile(prefsPath, reports.Add));
        // The rows hold their script on one line, so each "; " becomes a line break before
        // parsing.
        var player = ScriptPlayer.Parse("run.txt", script.Replace("; ", "\n", StringComparison.Ordinal));
        player.Attach(game.Runtime);

        Assert.True(game.Runtime.Start());
        game.Host.RunToEnd(10);

        Assert.Null(player.Error);
        Assert.Empty(reports);
        var events = game.Runtime.Events;
        Assert.Equal(["Boot", "MainMenu", "GamePlay"], events.OfType("scene").Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(buttons.Split(','), events.OfType("button").Select(e => e.GetProperty("name").GetString()));
        var menuAt = events.OfType("scene")[1].GetProperty("t").GetDouble();
        // The menu has to be up before the first scripted click at 2.3, or that click would find
        // no button.
        Assert.InRange(menuAt, 2.0, 2.1);

        // Reading into int values also makes the test throw if a non-integer value was saved.
        var file = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefsPath))!;
        foreach (var (key, value) in MenuHost.Keys(saved))
            Assert.Equal(value, file[key]);
        // Only saved-game keys reach the preferences file.
        Assert.DoesNotContain(file.Keys, k => k is "MasterVolume" or "Fullscreen" or "HouseAds" or "ShowControlsHelp");
    }
}
