using System.Runtime.CompilerServices;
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

    private static readonly ConditionalWeakTable<GameRuntime, StageRecords> Stores = [];

    private readonly StageRecordsFile? _file;
    private readonly Dictionary<int, StageRecord> _records;

    private StageRecords(GameRuntime runtime)
    {
        if (PathFor(runtime) is { } path)
        {
            _file = new StageRecordsFile(path, runtime.Platform.Log);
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

    public static StageRecords For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Stores.GetValue(runtime, static r => new StageRecords(r));
    }

    /// <summary>"records.json" in the preferences file's folder; null when the preferences have no file.</summary>
    public static string? PathFor(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Prefs.Persistence is not PreferencesFile prefs)
            return null;
        var full = Path.GetFullPath(prefs.Path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        // Never write over the saved game, whatever it is called.
        var name = string.Equals(Path.GetFileName(full), FileName, StringComparison.OrdinalIgnoreCase) ? "stage-" + FileName : FileName;
        return Path.Combine(dir, name);
    }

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
