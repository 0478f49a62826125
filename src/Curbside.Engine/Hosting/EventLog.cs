using System.Text;
using System.Text.Json;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Hosting;

/// <summary>
/// One JSON object per line for each thing that happened: {"t":game seconds,"frame":n,"type":…, …}.
/// Tests read the recorded lines; the command line writes them to a file or standard output.
/// </summary>
public sealed class EventLog : IDisposable
{
    private readonly TextWriter? _writer;
    private readonly bool _ownsWriter;
    private readonly List<string>? _recorded;

    /// <summary>A log that writes nowhere but can record in memory.</summary>
    public EventLog(bool record = false)
    {
        _recorded = record ? [] : null;
    }

    public EventLog(TextWriter writer, bool ownsWriter, bool record = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
        _recorded = record ? [] : null;
    }

    internal GameClock? Clock { get; set; }

    /// <summary>True when events go anywhere; callers may skip building them otherwise.</summary>
    public bool IsEnabled => _writer is not null || _recorded is not null || Emitted is not null;

    /// <summary>Lines recorded so far (when recording).</summary>
    public IReadOnlyList<string> Recorded => _recorded ?? (IReadOnlyList<string>)[];

    /// <summary>Raised with the type and the line of every event.</summary>
    public event Action<string, string>? Emitted;

    /// <summary>Writes an event; <paramref name="fields"/> is any object whose public properties become fields.</summary>
    public void Emit(string type, object? fields = null)
    {
        if (!IsEnabled)
            return;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(Clock?.FrameTime ?? 0, 4));
            w.WriteNumber("frame", Clock?.Frame ?? 0);
            w.WriteString("type", type);
            if (fields is not null)
            {
                using var doc = JsonSerializer.SerializeToDocument(fields, fields.GetType());
                foreach (var p in doc.RootElement.EnumerateObject())
                    p.WriteTo(w);
            }

            w.WriteEndObject();
        }

        var line = Encoding.UTF8.GetString(buffer.ToArray());
        _recorded?.Add(line);
        if (_writer is not null)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }

        Emitted?.Invoke(type, line);
    }

    /// <summary>Recorded events of one type, parsed.</summary>
    public List<JsonElement> OfType(string type)
    {
        var list = new List<JsonElement>();
        foreach (var line in Recorded)
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("type").GetString() == type)
                list.Add(doc.RootElement.Clone());
        }

        return list;
    }

    public void Dispose()
    {
        if (_ownsWriter)
            _writer?.Dispose();
    }

    public override string ToString() => string.Join('\n', Recorded);
}
