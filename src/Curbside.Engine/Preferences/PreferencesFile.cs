using System.Globalization;
using System.Security;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Preferences;

/// <summary>
/// The preferences as one JSON object of key strings to integers (the saved-game format).
/// Saved through <see cref="AtomicFile"/>, so a crash at any moment leaves either the old file or
/// the new one, never a torn one. Only a regular file (or a path not there yet) is read, moved or
/// written; a link is followed; a read-only file is read and left alone; a save that another game
/// owns is read and never written. A file that cannot be used is moved aside (never deleted) and
/// reported in one line.
/// </summary>
public sealed class PreferencesFile : IPreferencesPersistence, IDisposable
{
    /// <summary>Largest file that is read (and written): far above any real progress, small enough to read at once.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const string BrokenMarker = ".broken-";

    private readonly Action<string> _report;
    private readonly Func<DateTime> _utcNow;
    private readonly AtomicFile _writer;
    private SaveLock? _lock;
    private bool _saveFailing;
    private bool _mustNotWrite;

    /// <param name="path">The file; its folder is created when needed.</param>
    /// <param name="report">Receives one line per problem.</param>
    /// <param name="utcNow">The time stamped on a file that is moved aside.</param>
    /// <param name="writer">Writes the file (tests pass one over a failing disk).</param>
    public PreferencesFile(string path, Action<string> report, Func<DateTime>? utcNow = null, AtomicFile? writer = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(report);
        Path = path;
        _report = report;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _writer = writer ?? AtomicFile.Local;
    }

    public string Path { get; }

    /// <summary>Why progress is not reaching the disk right now, in a player's words; null while saving works.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// The folder for the files kept beside the preferences (settings, records, the debug log);
    /// null when the path names something other than a file (a device, a pipe, a folder) or is not usable.
    /// </summary>
    public string? Folder
    {
        get
        {
            var check = _writer.Check(Path);
            if (check.Kind is not (FileKind.Regular or FileKind.Missing))
                return null;
            try
            {
                return System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                return null;
            }
        }
    }

    /// <summary>True when another running game owns this save: files beside it are left alone too.</summary>
    public bool OwnedByAnotherGame { get; private set; }

    /// <summary>True when this run never writes the file (not a file, read-only, or another game's save).</summary>
    public bool IsReadOnly => _mustNotWrite;

    /// <summary>The per-user place each system's games use (see <see cref="Platform.UserFolders"/>).</summary>
    public static string DefaultPath() =>
        System.IO.Path.Combine(Platform.UserFolders.Current.Config, Platform.UserFolders.PreferencesFileName);

    /// <summary>
    /// Reads the file. A missing file is a new installation (empty, no message). A file that is
    /// not valid is moved aside and reported; its valid entries are kept where they can be read.
    /// </summary>
    public IReadOnlyDictionary<string, int> Load()
    {
        var none = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            _ = System.IO.Path.GetFullPath(Path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return Untouchable($"not a usable file path ({e.Message})", "the preferences path is not usable", none);
        }

        var check = _writer.Check(Path);
        if (!check.Readable && check.Kind != FileKind.Missing)
            return Untouchable(check.Refusal ?? "not a regular file", $"the preferences path is {FileKindWords(check.Kind)}, not a file", none);
        var full = check.Target;

        if (!TakeSave(full))
            check = check with { ReadOnly = true };
        else
            RemoveLeftoverTemps(full);

        if (check.Kind == FileKind.Missing)
            return none;
        if (check.ReadOnly && !_mustNotWrite)
        {
            _mustNotWrite = true;
            SaveProblem = "the preferences file is read-only";
            _report($"preferences \"{Path}\": the file is read-only; it is read and left as it is, so progress of this run is kept in memory only");
        }

        byte[] bytes;
        try
        {
            bytes = ReadCapped(full, out var length);
            if (length > MaxBytes)
                return SetAside(full, $"the file is {length} bytes, more than the {MaxBytes / (1024 * 1024)} MiB a preferences file may hold", none, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return none;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return SetAside(full, $"cannot read it ({e.Message})", none, null);
        }

        var read = PreferencesJson.Read(bytes);
        if (read.Fault is null)
            return read.Values;
        return SetAside(full, read.Fault, read.Values, read.WholeObjectRead ? read.EntriesInFile : null);
    }

    // False when another game owns the save: this one then reads it and never writes it.
    private bool TakeSave(string full)
    {
        var taken = SaveLock.Take(full);
        _lock = taken.Lock;
        if (taken.Owner is not { } owner)
            return true;
        _mustNotWrite = true;
        OwnedByAnotherGame = true;
        SaveProblem = $"another Curbside (process {owner}) is playing on this save";
        _report($"preferences \"{Path}\": another Curbside (process {owner}) is playing on this save; this game reads it but saves nothing, so the other game's progress is kept");
        return false;
    }

    private Dictionary<string, int> Untouchable(string why, string problem, Dictionary<string, int> none)
    {
        _mustNotWrite = true;
        SaveProblem = problem;
        _report($"preferences \"{Path}\": {why}; it is left untouched and progress is kept in memory only");
        return none;
    }

    private static string FileKindWords(FileKind kind) => kind == FileKind.Other ? "something other than a file" : FileKinds.Describe(kind);

    /// <summary>Writes all values through a temporary file. A failure is reported once, until a save succeeds again.</summary>
    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (_mustNotWrite)
            return false;

        var bytes = PreferencesJson.Write(values);
        if (bytes.Length > MaxBytes)
        {
            // Written anyway, the next start would refuse it; the file on disk stays as it was.
            return Failed($"{values.Count} entries take {bytes.Length} bytes, more than a preferences file may hold");
        }

        if (!_writer.TryWrite(Path, bytes, out var error))
            return Failed(error);

        SaveProblem = null;
        if (_saveFailing)
        {
            _saveFailing = false;
            _report($"preferences \"{Path}\": saved again; progress is on disk");
        }

        return true;
    }

    /// <summary>Lets another game have the save.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private bool Failed(string reason)
    {
        SaveProblem = reason;
        if (!_saveFailing)
        {
            _saveFailing = true;
            _report($"preferences \"{Path}\": cannot save ({reason}); progress is kept in memory and saving is retried");
        }

        return false;
    }

    /// <param name="entriesInFile">All entries of the file, when it could be read to its end.</param>
    private Dictionary<string, int> SetAside(string full, string fault, Dictionary<string, int> kept, int? entriesInFile)
    {
        var outcome = entriesInFile is { } all
            ? $"kept {kept.Count} of {all} {(all == 1 ? "entry" : "entries")}"
            : $"kept {kept.Count} {(kept.Count == 1 ? "entry" : "entries")}";
        if (_mustNotWrite)
        {
            // Not ours to move: a read-only file, or another game's save.
            _report($"preferences \"{Path}\": {fault}; it is left as it is; {outcome}, in memory only");
            return kept;
        }

        var aside = TryMoveAside(full, out var moveError);
        if (aside is not null)
        {
            _report($"preferences \"{Path}\": {fault}; moved aside to \"{aside}\"; {outcome}");
        }
        else
        {
            // Saving over a file that could not be moved would destroy the only copy of it.
            _mustNotWrite = true;
            SaveProblem = "the broken preferences file could not be moved aside";
            _report($"preferences \"{Path}\": {fault}; could not move it aside ({moveError}), so it is left as it is and not overwritten; {outcome}, in memory only");
        }

        return kept;
    }

    private string? TryMoveAside(string full, out string? error)
    {
        error = null;
        var stamp = _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= 100; n++)
        {
            var target = full + BrokenMarker + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Move(full, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                error = e.Message;
                // Someone took the name between the check and the move: try the next one.
                if (!File.Exists(target))
                    return null;
            }
        }

        error ??= "no free name for the copy";
        return null;
    }

    private static byte[] ReadCapped(string full, out long length)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        length = stream.Length;
        if (length > MaxBytes)
            return [];

        // Read up to one byte past the cap, in case the file grows while it is read.
        var buffer = new byte[Math.Min(length, MaxBytes) + 1];
        var total = 0;
        int got;
        while (total < buffer.Length && (got = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += got;
        if (total > MaxBytes)
        {
            length = Math.Max(total, stream.Length);
            return [];
        }

        length = total;
        return buffer.AsSpan(0, total).ToArray();
    }

    // An interrupted save leaves its temporary file behind; it is never the real one.
    private static void RemoveLeftoverTemps(string full)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                return;
            var prefix = System.IO.Path.GetFileName(full) + AtomicFile.TempMarker;
            foreach (var file in Directory.EnumerateFiles(folder, "*" + AtomicFile.TempMarker + "*"))
            {
                if (System.IO.Path.GetFileName(file).StartsWith(prefix, StringComparison.Ordinal))
                    TryDelete(file);
            }
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Leftovers are harmless: they are never read.
        }
    }

    private static void TryDelete(string? file)
    {
        if (file is null)
            return;
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Left for the next start to clean up.
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;
}
