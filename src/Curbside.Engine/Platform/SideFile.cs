using System.Text.Json;

namespace Curbside.Engine.Platform;

/// <summary>
/// A small file the game keeps beside the preferences (desktop settings, records): reads only a
/// regular file within a size limit, follows a link, leaves a read-only or foreign file alone, and
/// reports a failed save once. Every message starts with what the file is and its path.
/// </summary>
public sealed class SideFile
{
    private readonly string _what;
    private readonly Action<string> _report;
    private readonly AtomicFile _writer;
    private bool _saveFailureReported;

    /// <param name="what">What the file holds, to start its messages ("settings", "records").</param>
    /// <param name="readOnly">Never write (the preferences beside it belong to another game).</param>
    /// <param name="writer">Writes the file (tests pass one over a failing disk).</param>
    public SideFile(string what, string path, Action<string> report, bool readOnly = false, AtomicFile? writer = null)
    {
        _what = what;
        Path = path;
        Target = path;
        _report = report;
        MustNotWrite = readOnly;
        _writer = writer ?? AtomicFile.Local;
    }

    public string Path { get; }

    /// <summary>The file reading happens in, once checked: the end of any link.</summary>
    public string Target { get; private set; }

    /// <summary>True when the file is never to be written or moved.</summary>
    public bool MustNotWrite { get; private set; }

    public void Report(string message) => _report($"{_what} \"{Path}\": {message}");

    /// <summary>
    /// Reads the file; null when there is nothing to read (no file yet, one that may not be touched,
    /// one that cannot be read, each reported with the given outcome), or when it is longer than
    /// <paramref name="maxBytes"/>: then <paramref name="length"/> says so and the caller decides.
    /// </summary>
    /// <param name="untouched">Said after why a path that is no regular file is refused.</param>
    /// <param name="readOnly">Said after "the file is read-only; it is read and left as it is, so".</param>
    /// <param name="cannotRead">Said after "cannot read (why);".</param>
    public byte[]? Read(int maxBytes, string untouched, string readOnly, string cannotRead, out long length)
    {
        length = 0;
        var check = _writer.Check(Path);
        if (check.Kind == FileKind.Missing)
            return null;
        if (!check.Readable)
        {
            MustNotWrite = true;
            Report($"{check.Refusal}; {untouched}");
            return null;
        }

        Target = check.Target;
        if (check.ReadOnly && !MustNotWrite)
        {
            MustNotWrite = true;
            Report($"the file is read-only; it is read and left as it is, so {readOnly}");
        }

        try
        {
            length = new FileInfo(Target).Length;
            return length > maxBytes ? null : File.ReadAllBytes(Target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            length = 0;
            Report($"cannot read ({e.Message}); {cannotRead}");
            return null;
        }
    }

    /// <summary>
    /// Reads the file as one JSON object (<see cref="JsonObjectText"/>). Null with a null
    /// <paramref name="problem"/> when there is nothing to read (reported as <see cref="Read"/> does);
    /// null with a problem when the file is there but broken, too big included (<paramref name="tooBig"/>
    /// words it from the length): the caller says what it does about that.
    /// </summary>
    public JsonDocument? ReadObject(int maxBytes, string untouched, string readOnly, string cannotRead,
        Func<long, string> tooBig, bool comments, out string? problem, string notAnObject = JsonObjectText.NotAnObject)
    {
        ArgumentNullException.ThrowIfNull(tooBig);
        problem = null;
        var bytes = Read(maxBytes, untouched, readOnly, cannotRead, out var length);
        if (bytes is not null)
            return JsonObjectText.Parse(bytes, comments, out problem, notAnObject);
        if (length > maxBytes)
            problem = tooBig(length);
        return null;
    }

    /// <summary>Writes the file unless it must not be; a failure is reported once, with <paramref name="keptInMemory"/> after it.</summary>
    public bool Save(ReadOnlySpan<byte> bytes, string keptInMemory)
    {
        if (MustNotWrite)
            return false;
        if (_writer.TryWrite(Path, bytes, out var error))
        {
            _saveFailureReported = false;
            return true;
        }

        if (!_saveFailureReported)
        {
            _saveFailureReported = true;
            Report($"cannot save ({error}); {keptInMemory}");
        }

        return false;
    }
}
