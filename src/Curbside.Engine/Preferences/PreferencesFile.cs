using System.Globalization;
using System.Security;

namespace Curbside.Engine.Preferences;

/// <summary>
/// The preferences as one JSON object of key strings to integers (the saved-game format).
/// Saved to a temporary file in the same folder, flushed to disk and renamed over the old one,
/// so a crash at any moment leaves either the old file or the new one, never a torn one.
/// A file that cannot be used is moved aside (never deleted) and reported in one line.
/// </summary>
public sealed class PreferencesFile : IPreferencesPersistence
{
    /// <summary>Largest file that is read (and written): far above any real progress, small enough to read at once.</summary>
    public const int MaxBytes = 1024 * 1024;

    private const string TempMarker = ".tmp-";
    private const string BrokenMarker = ".broken-";

    private readonly Action<string> _report;
    private readonly Func<DateTime> _utcNow;
    private bool _saveFailing;
    private bool _mustNotWrite;

    /// <param name="path">The file; its folder is created when needed.</param>
    /// <param name="report">Receives one line per problem.</param>
    /// <param name="utcNow">The time stamped on a file that is moved aside.</param>
    public PreferencesFile(string path, Action<string> report, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(report);
        Path = path;
        _report = report;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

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
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(Path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            _mustNotWrite = true;
            _report($"preferences \"{Path}\": not a usable file path ({e.Message}); progress is kept in memory only");
            return none;
        }

        RemoveLeftoverTemps(full);

        // Nothing there (or a folder, or a name the system refuses) is a new installation;
        // a place that cannot be written gets reported by the first save.
        if (!File.Exists(full))
            return none;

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

    /// <summary>Writes all values through a temporary file. A failure is reported once, until a save succeeds again.</summary>
    public bool Save(IReadOnlyDictionary<string, int> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (_mustNotWrite)
            return false;

        string? temp = null;
        try
        {
            var bytes = PreferencesJson.Write(values);
            if (bytes.Length > MaxBytes)
            {
                // Written anyway, the next start would refuse it; the file on disk stays as it was.
                return Failed($"{values.Count} entries take {bytes.Length} bytes, more than a preferences file may hold");
            }

            var full = System.IO.Path.GetFullPath(Path);
            var folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            temp = full + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            TryDelete(temp);
            return Failed(e.Message);
        }

        if (_saveFailing)
        {
            _saveFailing = false;
            _report($"preferences \"{Path}\": saved again; progress is on disk");
        }

        return true;
    }

    private bool Failed(string reason)
    {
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
        var aside = TryMoveAside(full, out var moveError);
        if (aside is not null)
        {
            _report($"preferences \"{Path}\": {fault}; moved aside to \"{aside}\"; {outcome}");
        }
        else
        {
            // Saving over a file that could not be moved would destroy the only copy of it.
            _mustNotWrite = true;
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
            var prefix = System.IO.Path.GetFileName(full) + TempMarker;
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TempMarker + "*"))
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
