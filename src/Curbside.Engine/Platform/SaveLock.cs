using System.Globalization;
using System.Text;

namespace Curbside.Engine.Platform;

/// <summary>
/// One game per save: a lock file beside the save ("name.lock") holds the owner's process id under
/// an operating-system lock, which goes with the process however it ends (kill -9 included).
/// Within one process the same save is one game: a second taker shares the first one's lock.
/// </summary>
public sealed class SaveLock : IDisposable
{
    public const string Suffix = ".lock";

    // Past the process id text, so a reader of the id is never blocked by the locked region.
    private const long LockedByte = 4096;

    private static readonly Dictionary<string, Holder> Held = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private readonly string _path;
    private bool _disposed;

    private SaveLock(string path) => _path = path;

    /// <summary>Takes the save at <paramref name="target"/> (a full path after links).</summary>
    public static SaveLockResult Take(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var path = target + Suffix;
        lock (Gate)
        {
            if (Held.TryGetValue(path, out var holder))
            {
                holder.Count++;
                return new SaveLockResult(new SaveLock(path), null, null);
            }

            FileStream stream;
            try
            {
                var folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            }
            catch (Exception e) when (AtomicFile.IsFileProblem(e))
            {
                // No lock file can be made where the save lives: saving will fail there too and say so.
                return new SaveLockResult(null, null, e.Message);
            }

            if (OperatingSystem.IsMacOS())
            {
                // No region locks there: the whole file is locked instead (the owner's id cannot be read then).
                stream.Dispose();
                try
                {
                    stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
                }
                catch (IOException)
                {
                    return new SaveLockResult(null, "unknown", null);
                }
            }
            else
            {
                try
                {
                    stream.Lock(LockedByte, 1);
                }
                catch (IOException)
                {
                    var owner = ReadOwner(stream);
                    stream.Dispose();
                    return new SaveLockResult(null, owner, null);
                }
            }

            try
            {
                var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(id);
                stream.Flush();
            }
            catch (IOException)
            {
                // The id is for people reading the file; the lock itself holds.
            }

            Held[path] = new Holder(stream);
            return new SaveLockResult(new SaveLock(path), null, null);
        }
    }

    private static string ReadOwner(FileStream stream)
    {
        try
        {
            stream.Position = 0;
            var buffer = new byte[32];
            var n = stream.Read(buffer, 0, buffer.Length);
            var text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid.ToString(CultureInfo.InvariantCulture) : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>Lets go (the lock file stays: deleting it could hand the save to two games at once).</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!Held.TryGetValue(_path, out var holder) || --holder.Count > 0)
                return;
            Held.Remove(_path);
            holder.Stream.Dispose();
        }
    }

    private sealed class Holder(FileStream stream)
    {
        public FileStream Stream { get; } = stream;

        public int Count { get; set; } = 1;
    }
}
