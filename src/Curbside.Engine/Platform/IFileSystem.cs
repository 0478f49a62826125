namespace Curbside.Engine.Platform;

/// <summary>
/// The few file operations that saving needs, behind one seam so tests can make a disk fail
/// at any step. Paths are full paths; link-following is the caller's business.
/// </summary>
public interface IFileSystem
{
    /// <summary>What the path names, following links. Never opens it (a FIFO would block).</summary>
    FileKind KindOf(string path);

    /// <summary>The path a chain of symbolic links ends at (the path itself when it is no link).</summary>
    string FinalTarget(string path);

    /// <summary>True when the file's own permissions forbid writing (checked on the mode bits, which root ignores).</summary>
    bool IsReadOnly(string path);

    void CreateDirectory(string path);

    /// <summary>Creates or truncates a file for writing.</summary>
    Stream Create(string path);

    /// <summary>Pushes a written stream to the disk itself.</summary>
    void FlushToDisk(Stream stream);

    /// <summary>Renames over an existing file in one step.</summary>
    void Replace(string source, string destination);

    void Delete(string path);
}
