using System.Text;
using System.Text.Json;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Hosting;

/// <summary>
/// One JSON object per line for each thing that happened: {"t":game seconds,"frame":n,"type":…, …};
/// "t" is the physics step's time for what happens in a step, the frame's time otherwise.
/// Tests read the recorded lines; the command line writes them to a file or standard output.
/// It never throws into the game: a number JSON cannot carry (infinity, NaN) is written as null,
/// and a writer that fails (full disk, closed output) turns the written log off with one line.
/// </summary>
public sealed class EventLog : IDisposable
{
    private static readonly JsonSerializerOptions FieldOptions = new()
    {
        Converters = { new FiniteNumberConverter<double>(), new FiniteNumberConverter<float>() },
    };

    private TextWriter? _writer;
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

    /// <summary>Receives the one line said when writing fails; standard error when not set.</summary>
    public Action<string>? Report { get; set; }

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
        var line = Line(type, fields);
        _recorded?.Add(line);
        if (_writer is not null)
            Write(line);

        Emitted?.Invoke(type, line);
    }

    private string Line(string type, object? fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // What happens inside a physics step carries the step's time, which a window's uneven
            // frames cannot move, so a windowed run logs the game's events at a headless run's times.
            WriteFinite(w, "t", Math.Round(Clock?.Time ?? 0, 4));
            w.WriteNumber("frame", Clock?.Frame ?? 0);
            w.WriteString("type", type);
            if (fields is not null)
            {
                try
                {
                    using var doc = JsonSerializer.SerializeToDocument(fields, fields.GetType(), FieldOptions);
                    foreach (var p in doc.RootElement.EnumerateObject())
                        p.WriteTo(w);
                }
                catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException or ArgumentException)
                {
                    // A field that cannot be written is a fault of the log, not of the game.
                    w.WriteString("unwritable", e.Message);
                }
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Write(string line)
    {
        try
        {
            _writer!.WriteLine(line);
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            var writer = _writer;
            _writer = null;
            var message = $"events: cannot write the event log any more ({e.Message}); it is off for the rest of the run and the game goes on";
            if (Report is { } report)
                report(message);
            else
                Console.Error.WriteLine("curbside: " + message);
            if (_ownsWriter)
            {
                try
                {
                    writer?.Dispose();
                }
                catch (Exception again) when (again is IOException or ObjectDisposedException)
                {
                    // Already broken; nothing more to say.
                }
            }
        }
    }

    private static void WriteFinite(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value))
            w.WriteNumber(name, value);
        else
            w.WriteNull(name);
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
        if (!_ownsWriter)
            return;
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The last lines could not be flushed; the run is over anyway.
        }

        _writer = null;
    }

    public override string ToString() => string.Join('\n', Recorded);
}
