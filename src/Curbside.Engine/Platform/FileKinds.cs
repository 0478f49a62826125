using System.Runtime.InteropServices;

namespace Curbside.Engine.Platform;

/// <summary>
/// Tells a regular file from a device, FIFO or socket. .NET reports all of them as files, and
/// opening a FIFO blocks, so on Linux the kind comes from statx (its layout is the same on every
/// architecture); elsewhere from what .NET can tell.
/// </summary>
internal static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = LinuxKind(path);
            if (kind is not null)
                return kind.Value;
        }

        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe FileKind? LinuxKind(string path)
    {
        var buffer = stackalloc byte[StatxSize];
        int result;
        try
        {
            // Flags 0: follow links, as opening the file would.
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT, ENOTDIR: nothing there. Anything else: let .NET have a go.
            return errno is 2 or 20 ? FileKind.Missing : null;
        }

        var mode = *(ushort*)(buffer + ModeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0x1000 => FileKind.Fifo,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>How a kind reads in a message: "a folder", "a device", …</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Fifo => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.Regular => "a file",
        FileKind.Missing => "nothing",
        _ => "not a regular file",
    };
}
