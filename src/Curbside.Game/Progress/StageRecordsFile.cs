using System.Globalization;
using System.Text;
using System.Text.Json;
using Curbside.Engine.Platform;

namespace Curbside.Game.Progress;

/// <summary>
/// Best stars and times per stage as a small JSON file beside the preferences:
/// <c>{"stages":{"11":{"stars":3,"seconds":21.4}}}</c>. A file that cannot be read is moved aside
/// (so nothing in it is lost) with one message, and the records start empty; saving goes through
/// <see cref="AtomicFile"/>. Only a regular file (or a path not there yet) is read, moved or
/// written; a link is followed; a read-only file is read and left alone, with one message.
/// </summary>
public sealed class StageRecordsFile
{
    /// <summary>Forty small entries; anything much bigger is not ours.</summary>
    public const int MaxBytes = 256 * 1024;

    private readonly SideFile _file;

    /// <param name="readOnly">Never write (the preferences beside it belong to another game).</param>
    /// <param name="writer">Writes the file (tests pass one over a failing disk).</param>
    public StageRecordsFile(string path, Action<string> report, bool readOnly = false, AtomicFile? writer = null)
    {
        _file = new SideFile("records", path, report, readOnly, writer);
    }

    public string Path => _file.Path;

    private const string NoStages = "expected an object with \"stages\"";

    public Dictionary<int, StageRecord> Load()
    {
        using var doc = _file.ReadObject(MaxBytes,
            untouched: "it is left untouched and best stars and times are kept for this run only",
            readOnly: "new best stars and times are kept for this run only",
            cannotRead: "best stars and times start empty for this run",
            tooBig: _ => "too big for a records file",
            comments: false, out var broken, NoStages);
        if (doc is null)
            return broken is null ? [] : MovedAside(broken);

        var records = Read(doc.RootElement, out var problem);
        if (records is null)
            return MovedAside(problem ?? "empty");
        if (problem is not null)
            _file.Report($"{problem}; those entries are left out");
        return records;
    }

    private Dictionary<int, StageRecord> MovedAside(string problem)
    {
        if (_file.MustNotWrite)
        {
            _file.Report($"{problem}; it is left as it is and best stars and times start empty for this run");
            return [];
        }

        var aside = $"{_file.Target}.broken-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(_file.Target, aside, overwrite: false);
            _file.Report($"{problem}; moved aside to \"{aside}\" and starting with no best stars or times");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file.Report($"{problem}; it could not be moved aside ({e.Message}); best stars and times start empty");
        }

        return [];
    }

    /// <summary>Reads the records; null when the file holds nothing usable. <paramref name="problem"/> says what was wrong.</summary>
    public static Dictionary<int, StageRecord>? Parse(byte[] bytes, out string? problem)
    {
        using var doc = JsonObjectText.Parse(bytes, comments: false, out problem, NoStages);
        return doc is null ? null : Read(doc.RootElement, out problem);
    }

    private static Dictionary<int, StageRecord>? Read(JsonElement root, out string? problem)
    {
        problem = null;
        if (!root.TryGetProperty("stages", out var stages) || stages.ValueKind != JsonValueKind.Object)
        {
            problem = NoStages;
            return null;
        }

        var records = new Dictionary<int, StageRecord>();
        var bad = new List<string>();
        foreach (var p in stages.EnumerateObject())
        {
            if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var code) || !StageCodes.All.Contains(code))
            {
                bad.Add($"\"{p.Name}\" is no stage");
                continue;
            }

            if (p.Value.ValueKind != JsonValueKind.Object ||
                !p.Value.TryGetProperty("stars", out var s) || !s.TryGetInt32(out var stars) || stars is < 1 or > 3 ||
                !p.Value.TryGetProperty("seconds", out var t) || !t.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0)
            {
                bad.Add($"stage {code} needs \"stars\" 1 to 3 and \"seconds\" of 0 or more");
                continue;
            }

            records[code] = new StageRecord(stars, seconds);
        }

        if (bad.Count > 0)
            problem = string.Join("; ", bad);
        return records;
    }

    public static string Serialize(IReadOnlyDictionary<int, StageRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("stages");
            foreach (var (code, record) in records.OrderBy(r => r.Key))
            {
                w.WriteStartObject(code.ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("stars", record.Stars);
                w.WriteNumber("seconds", Math.Round(record.Seconds, 2));
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the records; a failure is reported once and the records live on in memory.</summary>
    public bool Save(IReadOnlyDictionary<int, StageRecord> records) =>
        _file.Save(Encoding.UTF8.GetBytes(Serialize(records)), "best stars and times are kept for this run only");
}
