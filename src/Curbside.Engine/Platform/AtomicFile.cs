using System.Globalization;
using System.Security;

namespace Curbside.Engine.Platform;

/// <summary>
/// Writes a small file so that a crash at any moment leaves the old contents or the new ones:
/// a temporary file in the target's own folder, flushed to disk, renamed over the target.
/// Only a regular file or a path not yet there is written; a symbolic link is followed and its
/// target replaced (the link stays); a read-only file is left alone.
/// </summary>
public sealed class AtomicFile
{
    /// <summary>Marks temporary files: "name" + marker + process id, beside the target.</summary>
    public const string TempMarker = ".tmp-";

    public AtomicFile(IFileSystem? fileSystem = null) => FileSystem = fileSystem ?? LocalFileSystem.Instance;

    public static AtomicFile Local { get; } = new();

    public IFileSystem FileSystem { get; }

    /// <summary>What is at the path and whether it may be written; never opens it.</summary>
    public FileCheck Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string target;
        FileKind kind;
        try
        {
            target = FileSystem.FinalTarget(Path.GetFullPath(path));
            kind = FileSystem.KindOf(target);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return new FileCheck(path, FileKind.Other, false, $"not a usable file path ({e.Message})");
        }

        if (kind is not (FileKind.Regular or FileKind.Missing))
            return new FileCheck(target, kind, false, $"it is {FileKinds.Describe(kind)}, not a regular file");
        var readOnly = false;
        if (kind == FileKind.Regular)
        {
            try
            {
                readOnly = FileSystem.IsReadOnly(target);
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                return new FileCheck(target, kind, false, $"cannot read its permissions ({e.Message})");
            }
        }

        return new FileCheck(target, kind, readOnly, readOnly ? "the file is read-only" : null);
    }

    /// <summary>The temporary file a write of this target uses.</summary>
    public static string TempFor(string target) => target + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the bytes; false with a reason a player understands when they did not reach the disk (the target is then as it was).</summary>
    public bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        var check = Check(path);
        if (check.Refusal is { } refusal)
        {
            error = refusal;
            return false;
        }

        var temp = TempFor(check.Target);
        var tempMade = false;
        try
        {
            var folder = Path.GetDirectoryName(check.Target);
            if (!string.IsNullOrEmpty(folder))
                FileSystem.CreateDirectory(folder);
            tempMade = true;
            using (var stream = FileSystem.Create(temp))
            {
                stream.Write(bytes);
                FileSystem.FlushToDisk(stream);
            }

            FileSystem.Replace(temp, check.Target);
            error = "";
            return true;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (tempMade)
                TryDelete(temp);
            error = Reason(e);
            return false;
        }
    }

    /// <summary>An exception of a failed write in words a player understands.</summary>
    public static string Reason(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var message = e.Message;
        if (message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || message.Contains("disk is full", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        if (message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return "the disk is read-only";
        if (e is UnauthorizedAccessException)
            return "no permission to write there";
        return message;
    }

    private void TryDelete(string path)
    {
        try
        {
            FileSystem.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The next start clears leftovers; the real file was never touched.
        }
    }

    public static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException;
}
