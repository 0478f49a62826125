/*
 * Checks how FileKinds turns a path into a FileKind, mostly from tables that run the same on any
 * machine. For Of, a fake Probe supplies one stat answer and .NET's own view of the path, and
 * records whether stat was asked. The WindowsDevice table works on the path text alone, and the
 * StatLayout table on the system and processor. The last test uses real files, folders, links and
 * pipes, to show that the real probe agrees with the rules in the tables.
 */
using System.Runtime.InteropServices;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

/// <summary>What each system says a path is, decided from what that system's own calls would answer.</summary>
// Builds FileProbes, whose creation count other classes here assert: never side by side with them.
[Collection("FileProbe")]
public class FileKindsTests
{
    // A system as the test tells it: one stat answer, and what .NET would see.
    private sealed class Probe(StatResult stat, bool folder = false, bool file = false) : IFileProbe
    {
        /// <summary>
        /// Records the calls rather than just answering them, because the test also checks whether
        /// stat was asked at all.
        /// </summary>
        public List<DesktopSystem> StatAsked { get; } = [];

        public StatResult Stat(DesktopSystem system, string path)
        {
            StatAsked.Add(system);
            return stat;
        }

        public bool DirectoryExists(string path) => folder;

        public bool FileExists(string path) => file;
    }

    public enum Answer
    {
        Mode,
        Errno,
        /// <summary>
        /// The number in the row is ignored and StatResult.Unavailable is answered, so the folder
        /// and file flags or the path must decide.
        /// </summary>
        NoStat,
    }

    /// <summary>
    /// The top four bits of a mode give the kind and the low bits the permissions: 0x81A4 is 0x8000
    /// (regular file) plus 0x1A4 (octal 644), and 0x41ED is 0x4000 (folder) plus 0x1ED (octal 755).
    /// In the pipe, socket and device rows .NET claims to see a file, so the right answer can come
    /// only from the mode. Errno 2 means that nothing has that name and errno 20 that a parent is
    /// not a folder; both count as Missing.
    /// </summary>
    [Theory]
    // system, path, stat answer (mode bits or errno), .NET sees a folder / a file, kind
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Mode, 0x81A4, false, true, FileKind.Regular)]
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Mode, 0x41ED, true, false, FileKind.Directory)]
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Mode, 0x11A4, false, true, FileKind.Fifo)]
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Mode, 0x21B6, false, true, FileKind.CharacterDevice)]
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Errno, 2, false, false, FileKind.Missing)]
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Errno, 20, false, false, FileKind.Missing)]
    // Denied a look (EACCES): what .NET can tell.
    [InlineData(DesktopSystem.Linux, "/home/ann/.config/curbside/preferences.json", Answer.Errno, 13, false, true, FileKind.Regular)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Mode, 0x81A4, false, true, FileKind.Regular)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Mode, 0x41ED, true, false, FileKind.Directory)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Mode, 0x11A4, false, true, FileKind.Fifo)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Mode, 0xC1ED, false, true, FileKind.Socket)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Mode, 0x61B0, false, true, FileKind.BlockDevice)]
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.Errno, 2, false, false, FileKind.Missing)]
    // No stat to trust on this processor: .NET's view.
    [InlineData(DesktopSystem.MacOS, "/Users/ann/Library/Application Support/Curbside/preferences.json", Answer.NoStat, 0, true, false, FileKind.Directory)]
    [InlineData(DesktopSystem.Windows, @"C:\Users\ann\AppData\Roaming\Curbside\preferences.json", Answer.NoStat, 0, false, true, FileKind.Regular)]
    [InlineData(DesktopSystem.Windows, @"C:\Users\ann\AppData\Roaming\Curbside\preferences.json", Answer.NoStat, 0, true, false, FileKind.Directory)]
    [InlineData(DesktopSystem.Windows, @"C:\Users\ann\AppData\Roaming\Curbside\preferences.json", Answer.NoStat, 0, false, false, FileKind.Missing)]
    // Windows devices look like files to .NET: the names decide.
    [InlineData(DesktopSystem.Windows, @"C:\Users\ann\AppData\Roaming\Curbside\NUL", Answer.NoStat, 0, false, true, FileKind.CharacterDevice)]
    [InlineData(DesktopSystem.Windows, @"C:\Games\nul.json", Answer.NoStat, 0, false, true, FileKind.CharacterDevice)]
    [InlineData(DesktopSystem.Windows, @"\\.\pipe\curbside", Answer.NoStat, 0, false, true, FileKind.Fifo)]
    public void Of_TellsTheKind_FromWhatEachSystemAnswers(DesktopSystem system, string path, Answer answer, int value, bool folder, bool file, FileKind kind)
    {
        var stat = answer switch
        {
            Answer.Mode => StatResult.Found(value),
            Answer.Errno => StatResult.Failed(value),
            _ => StatResult.Unavailable,
        };
        var probe = new Probe(stat, folder, file);

        // On Linux and macOS the call count must be exactly one, also in the macOS row without a
        // usable stat: there it is asked once, and then .NET's view is taken.
        Assert.Equal(kind, FileKinds.Of(system, path, probe));
        // Windows has no stat to ask: a device must never be opened to find out.
        Assert.Equal(system != DesktopSystem.Windows, probe.StatAsked.Count == 1);
    }

    /// <summary>
    /// A null kind means an ordinary path. The part of the last name before the first dot decides,
    /// without regard to case or trailing spaces, so "NUL .json" is a device while "console.json"
    /// is not. COM and LPT take a single digit, so COM10 is ordinary, but a superscript one counts
    /// as a digit. A \\?\ prefix before a drive path or a UNC share changes nothing, whereas a bare
    /// drive or volume in device form is a BlockDevice and anything below \\.\pipe\ a Fifo.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Users\ann\AppData\Roaming\Curbside\preferences.json", null)]
    [InlineData(@"C:\Users\ann\AppData\Roaming\Curbside\console.json", null)]
    [InlineData(@"C:\Users\ann\AppData\Roaming\Curbside\COM10", null)]
    [InlineData(@"\\?\C:\Users\ann\AppData\Roaming\Curbside\preferences.json", null)]
    [InlineData(@"\\?\UNC\server\share\preferences.json", null)]
    [InlineData(@"\\server\share\preferences.json", null)]
    [InlineData(@"C:\Curbside\CON", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\con.json", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\Aux.txt", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\prn", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\NUL.", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\NUL .json", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\COM1", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\lpt9.json", FileKind.CharacterDevice)]
    [InlineData("C:\\Curbside\\COM\u00B9", FileKind.CharacterDevice)]
    [InlineData(@"C:\Curbside\CONIN$", FileKind.CharacterDevice)]
    [InlineData("C:/Curbside/nul", FileKind.CharacterDevice)]
    [InlineData(@"\\.\NUL", FileKind.CharacterDevice)]
    [InlineData(@"\\.\COM3", FileKind.CharacterDevice)]
    [InlineData(@"\\?\GLOBALROOT\Device\Null", FileKind.CharacterDevice)]
    [InlineData(@"\\.\pipe\curbside-save", FileKind.Fifo)]
    [InlineData(@"\\.\PIPE\x", FileKind.Fifo)]
    [InlineData(@"\\.\C:", FileKind.BlockDevice)]
    [InlineData(@"\\.\PhysicalDrive0", FileKind.BlockDevice)]
    [InlineData(@"\\?\Volume{26a21bda-a627-11d7-9931-806e6f6e6963}", FileKind.BlockDevice)]
    public void WindowsDevice_KnowsTheDeviceNames_AndLeavesOrdinaryPathsAlone(string path, FileKind? kind) =>
        Assert.Equal(kind, FileKinds.WindowsDevice(path));

    /// <summary>
    /// The offset is where the mode sits in the buffer that the native call fills. In statx it
    /// follows the mask, block size, attributes, link count, user and group, which is 4 + 4 + 8 + 4
    /// + 4 + 4 = 28 bytes; in the macOS structure it follows the 4-byte device number. On Intel
    /// Macs the 64-bit inode version has its own symbol name, while on Arm64 it is plain stat, so a
    /// wrong pairing would read the mode from the wrong place.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, Architecture.X64, "statx", 28)]
    [InlineData(DesktopSystem.Linux, Architecture.Arm64, "statx", 28)]
    [InlineData(DesktopSystem.MacOS, Architecture.Arm64, "stat", 4)]
    [InlineData(DesktopSystem.MacOS, Architecture.X64, "stat$INODE64", 4)]
    [InlineData(DesktopSystem.MacOS, Architecture.X86, null, 0)]
    [InlineData(DesktopSystem.Windows, Architecture.X64, null, 0)]
    public void StatLayout_IsThe64BitInodeStat_WhereTheSystemHasOne(DesktopSystem system, Architecture processor, string? entry, int offset)
    {
        var layout = FileKinds.StatLayout(system, processor);

        // Without a layout the left side becomes null, which is what the rows with a null entry
        // expect. Their offset of 0 only fills the column and is not compared.
        Assert.Equal(entry, layout?.EntryPoint);
        if (entry is not null)
            Assert.Equal(offset, layout!.Value.ModeOffset);
    }

    [Fact]
    public void Of_OnThisMachine_TellsAFolderAFifoAndALinkToAFolder_FromAFile()
    {
        // A new folder for each run keeps the names below free, and the finally block removes it
        // even when an assert fails.
        var root = Directory.CreateTempSubdirectory("curbside-kinds-").FullName;
        try
        {
            var file = Path.Combine(root, "file.json");
            File.WriteAllText(file, "{}");
            var folder = Directory.CreateDirectory(Path.Combine(root, "folder")).FullName;

            Assert.Equal(FileKind.Regular, FileKinds.Of(file));
            Assert.Equal(FileKind.Directory, FileKinds.Of(folder));
            Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(root, "none.json")));
            // Looking below a regular file gives a different error on Unix (errno 20) from a
            // missing name (errno 2), so this covers the second way to be Missing on a real disk.
            Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(file, "below-a-file.json")));
            // The remaining checks need mkfifo and a symbolic link, which Windows lacks or allows
            // only with extra rights. The finally block still runs after this return.
            if (OperatingSystem.IsWindows())
                return;
            var link = Path.Combine(root, "link.json");
            File.CreateSymbolicLink(link, folder);
            // The link is followed: the answer is the kind of its target, not that of the link
            // itself, and the .json ending plays no part.
            Assert.Equal(FileKind.Directory, FileKinds.Of(link));
            var fifo = Path.Combine(root, "pipe.json");
            if (System.Diagnostics.Process.Start("mkfifo", fifo) is { } make)
            {
                // ExitCode can be read only after the process has ended, and the pipe must exist
                // before its kind is asked. Where mkfifo reports failure, the pipe check is left
                // out.
                make.WaitForExit();
                if (make.ExitCode == 0)
                    Assert.Equal(FileKind.Fifo, FileKinds.Of(fifo));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
