using Curbside.Engine;
using Curbside.Engine.Preferences;

namespace Curbside.Game.Progress;

/// <summary>
/// The best stars and times of one running game, loaded on first use from "records.json" beside
/// the preferences (in memory only when the preferences have no file) and saved after every
/// improvement. Kept apart from the preferences store, which holds only the game's progress keys.
/// </summary>
public sealed class StageRecords
{
    public const string FileName = "records.json";

    private readonly StageRecordsFile? _file;
    private readonly Dictionary<int, StageRecord> _records;

    private StageRecords(GameRuntime runtime)
    {
        if (PathFor(runtime) is { } path)
        {
            // A game that only reads another game's save leaves its records alone too.
            var readOnly = runtime.Prefs.Persistence is Engine.Preferences.PreferencesFile { OwnedByAnotherGame: true };
            _file = new StageRecordsFile(path, runtime.Platform.Log, readOnly);
            _records = _file.Load();
        }
        else
        {
            _records = [];
        }
    }

    /// <summary>The records file, or null when records are kept in memory only.</summary>
    public string? FilePath => _file?.Path;

    public IReadOnlyDictionary<int, StageRecord> All => _records;

    /// <summary>The records of this run, loaded on first use and kept in the run's services.</summary>
    public static StageRecords For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<StageRecords>() is { } records)
            return records;
        records = new StageRecords(runtime);
        runtime.Services.Set(records);
        return records;
    }

    /// <summary>"records.json" in the preferences file's folder; null when the preferences have no file.</summary>
    public static string? PathFor(GameRuntime runtime) => SaveFolder.PathBeside(runtime, FileName, "stage-");

    public bool TryGet(int code, out StageRecord record) => _records.TryGetValue(code, out record);

    /// <summary>Keeps the better of the stored and the new stars, and of the times; saves when either improved.</summary>
    public bool Submit(int code, int stars, double seconds)
    {
        if (!StageCodes.All.Contains(code) || stars is < 1 or > 3 || !double.IsFinite(seconds) || seconds < 0)
            return false;
        var next = _records.TryGetValue(code, out var old)
            ? new StageRecord(Math.Max(old.Stars, stars), Math.Min(old.Seconds, seconds))
            : new StageRecord(stars, seconds);
        if (next == old)
            return false;
        _records[code] = next;
        _file?.Save(_records);
        return true;
    }
}
