using System.Text;

namespace Curbside.Engine.Hosting;

/// <summary>
/// A log file that does not grow without bound: past <see cref="MaxBytes"/> it is renamed to
/// "name.1" (replacing the older one) and a new file is started. Opened on the first line.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 512 * 1024;

    private readonly Action<string>? _report;
    private StreamWriter? _writer;
    private long _length;
    private bool _failed;

    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes, Action<string>? report = null)
    {
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        _report = report;
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>The file the older lines were moved to.</summary>
    public string OlderPath => Path + ".1";

    public void Write(string line)
    {
        if (_failed)
            return;
        try
        {
            var text = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + line;
            var bytes = Encoding.UTF8.GetByteCount(text) + 1;
            if (_writer is null)
                Open();
            else if (_length + bytes > MaxBytes)
                Rotate();
            _writer!.WriteLine(text);
            _writer.Flush();
            _length += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // One line about it, then the log goes quiet: the game plays on.
            _failed = true;
            _writer?.Dispose();
            _writer = null;
            _report?.Invoke($"debug log: cannot write {Path} ({e.Message}); the debug log is off for this run");
        }
    }

    private void Open()
    {
        // Opening a FIFO blocks and a device is no log: only a regular file (or none yet) is written.
        var check = Platform.AtomicFile.Local.Check(Path);
        if (check.Kind != Platform.FileKind.Missing && !check.Readable)
            throw new IOException(check.Refusal);
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var info = new FileInfo(Path);
        if (info.Exists && info.Length >= MaxBytes)
            File.Move(Path, OlderPath, overwrite: true);
        _writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        _length = new FileInfo(Path).Length;
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Move(Path, OlderPath, overwrite: true);
        Open();
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
