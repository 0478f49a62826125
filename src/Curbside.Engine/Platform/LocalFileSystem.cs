/*
 * Carries out each file step of saving directly on the real disk, holding no state and letting the
 * .NET calls' exceptions reach the caller.
 */
namespace Curbside.Engine.Platform;

/// <summary>The machine's own file system.</summary>
public sealed class LocalFileSystem : IFileSystem
{
    public static readonly LocalFileSystem Instance = new();

    public FileKind KindOf(string path) => FileKinds.Of(path);

    public string FinalTarget(string path)
    {
        var full = Path.GetFullPath(path);
        // A link inside a linked folder is still resolved: the rename must happen in the real folder.
        var info = new FileInfo(full);
        // Null for a plain file and for a path not there yet, so a first save gets its own full
        // path back.
        if (info.LinkTarget is null)
            return full;
        var target = File.ResolveLinkTarget(full, returnFinalTarget: true);
        return target is null ? full : Path.GetFullPath(target.FullName);
    }

    public bool IsReadOnly(string path)
    {
        if (OperatingSystem.IsWindows())
            return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        // One write bit for anyone makes it writable: mode 0444 is read-only, 0464 is not.
        return (File.GetUnixFileMode(path) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// A buffer size of 1 turns off FileStream's buffering, so a full disk fails at the write, not
    /// at close.
    /// </summary>
    public Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);

    public void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file)
            file.Flush(flushToDisk: true);
        else
            stream.Flush();
    }

    /// <summary>
    /// A single rename only within one volume; across volumes .NET copies and then deletes, so keep
    /// the source beside the destination.
    /// </summary>
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
