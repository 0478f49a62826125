using System.Runtime.InteropServices;

namespace Curbside.Engine.Platform;

/// <summary>
/// Tells a regular file from a folder, device, FIFO or socket without opening it (opening a FIFO
/// blocks). .NET reports all of those as files, so on Linux and macOS the kind comes from the
/// mode bits of the system's own stat, and on Windows from the device names the system keeps
/// (NUL, COM1, \\.\pipe\…); everything else from what .NET can tell.
/// </summary>
internal static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x0001;
    private const int StatBufferSize = 256;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    private static readonly string[] ReservedNames = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$"];

    public static FileKind Of(string path) => Of(UserFolders.CurrentSystem, path, NativeProbe.Instance);

    /// <summary>The kind of <paramref name="path"/> on <paramref name="system"/>, from what <paramref name="probe"/> finds there.</summary>
    public static FileKind Of(DesktopSystem system, string path, IFileProbe probe)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(probe);
        if (system == DesktopSystem.Windows)
        {
            if (WindowsDevice(path) is { } device)
                return device;
        }
        else if (probe.Stat(system, path) is { Done: true } stat)
        {
            if (stat.Errno == 0)
                return FromMode(stat.Mode);
            // Nothing there (or a file where a folder should be). Anything else: let .NET have a go.
            if (stat.Errno is NoSuchFile or NotAFolder)
                return FileKind.Missing;
        }

        if (probe.DirectoryExists(path))
            return FileKind.Directory;
        return probe.FileExists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The kind the file-type bits of a POSIX mode name (the same on Linux and macOS).</summary>
    public static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    /// <summary>
    /// What a Windows path names when it is no file on a disk: the device namespace (\\.\pipe\…,
    /// \\.\COM1, \\.\C:) and the reserved device names, which are devices in any folder and with
    /// any extension ("C:\Games\nul.json" is the null device). Null for an ordinary path.
    /// </summary>
    public static FileKind? WindowsDevice(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Replace('/', '\\');
        if (p.StartsWith(@"\\.\", StringComparison.Ordinal) || p.StartsWith(@"\\?\", StringComparison.Ordinal))
        {
            var rest = p[4..];
            if (rest.StartsWith(@"pipe\", StringComparison.OrdinalIgnoreCase))
                return FileKind.Fifo;
            var drivePath = rest.Length >= 3 && char.IsAsciiLetter(rest[0]) && rest[1] == ':' && rest[2] == '\\';
            if (!drivePath && !rest.StartsWith(@"UNC\", StringComparison.OrdinalIgnoreCase))
            {
                var volume = (rest.Length == 2 && char.IsAsciiLetter(rest[0]) && rest[1] == ':') ||
                    rest.StartsWith("PhysicalDrive", StringComparison.OrdinalIgnoreCase) ||
                    rest.StartsWith("Volume{", StringComparison.OrdinalIgnoreCase) ||
                    rest.StartsWith("HarddiskVolume", StringComparison.OrdinalIgnoreCase);
                return volume ? FileKind.BlockDevice : FileKind.CharacterDevice;
            }
        }

        var name = p[(p.LastIndexOf('\\') + 1)..].TrimEnd(' ', '.');
        var stem = name.Split('.', ':')[0].TrimEnd(' ');
        return IsReservedName(stem) ? FileKind.CharacterDevice : null;
    }

    private static bool IsReservedName(string stem)
    {
        foreach (var reserved in ReservedNames)
        {
            if (stem.Equals(reserved, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        // COM0 … COM9 and LPT0 … LPT9, the superscript digits included.
        return stem.Length == 4 && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase)) &&
            (char.IsAsciiDigit(stem[3]) || stem[3] is '\u00B9' or '\u00B2' or '\u00B3');
    }

    /// <summary>
    /// The stat call that gives the mode bits on a system and processor, and where in its buffer
    /// they are: statx on Linux (one layout on every processor); on macOS the 64-bit-inode stat,
    /// which Intel builds reach by its own symbol. Null where there is none to trust.
    /// </summary>
    public static (string EntryPoint, int ModeOffset)? StatLayout(DesktopSystem system, Architecture processor) => system switch
    {
        DesktopSystem.Linux => ("statx", 28),
        DesktopSystem.MacOS when processor == Architecture.Arm64 => ("stat", 4),
        DesktopSystem.MacOS when processor == Architecture.X64 => ("stat$INODE64", 4),
        _ => null,
    };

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

    /// <summary>The machine this process runs on.</summary>
    private sealed class NativeProbe : IFileProbe
    {
        public static readonly NativeProbe Instance = new();

        public bool DirectoryExists(string path) => Directory.Exists(path);

        public bool FileExists(string path) => File.Exists(path);

        public unsafe StatResult Stat(DesktopSystem system, string path)
        {
            if (system != UserFolders.CurrentSystem || StatLayout(system, RuntimeInformation.ProcessArchitecture) is not { } layout)
                return StatResult.Unavailable;
            var buffer = stackalloc byte[StatBufferSize];
            int result;
            try
            {
                // Links are followed, as opening the file would.
                result = layout.EntryPoint switch
                {
                    "statx" => Statx(AtFdCwd, path, 0, StatxType, buffer),
                    "stat$INODE64" => StatInode64(path, buffer),
                    _ => StatMac(path, buffer),
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return StatResult.Unavailable;
            }

            return result == 0 ? StatResult.Found(*(ushort*)(buffer + layout.ModeOffset)) : StatResult.Failed(Marshal.GetLastPInvokeError());
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatMac(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatInode64(string path, byte* buffer);
}
