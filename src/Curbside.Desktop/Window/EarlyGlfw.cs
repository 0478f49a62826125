using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// On X11, the window library's own start-up (its display connection, the input method, which
/// parses the locale's whole compose table twice, the cursors and the gamepad table: about half
/// of opening the window) runs on another thread while the display is checked. It is raylib's
/// bundled GLFW's <c>glfwInit</c>, which raylib calls first thing when the window opens and which
/// does nothing once it has run; raylib does not export it, so it is found through the library's
/// symbol table. Nothing is changed by running it early: the same call with the same (default)
/// settings, so text input and compose sequences work as before. When the symbol cannot be found
/// the window opening does it, as it always did.
/// </summary>
internal static unsafe class EarlyGlfw
{
    // Exported beside it, so the two addresses differ in memory by what they differ in the file.
    private const string Anchor = "InitWindow";

    /// <summary>
    /// Starts it on a thread of its own; null off X11. Wait for it before the window opens (or
    /// before the process ends). A display that cannot be opened fails here without a word (the
    /// display check says why).
    /// </summary>
    public static Task? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        // Found here: loading the library and reading its symbols before the display check starts
        // keeps the window library's own library loading ahead of the graphics driver's.
        if (Find() is not { } init)
            return null;
        return OwnThread.Run(() => _ = ((delegate* unmanaged<int>)init)());
    }

    /// <summary>The address of the loaded library's glfwInit; null when it cannot be found for sure.</summary>
    internal static IntPtr? Find()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ||
                !NativeLibrary.TryGetExport(library, Anchor, out var anchor) ||
                MappedFile(anchor) is not { } path)
                return null;
            using var file = File.OpenHandle(path);
            if (FunctionAddresses(file, "glfwInit"u8, "InitWindow"u8) is not ({ } init, { } anchorAddress))
                return null;
            return anchor + (nint)((long)init - (long)anchorAddress);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    // The file that the page holding this address was mapped from.
    private static string? MappedFile(IntPtr address)
    {
        var at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash ||
                !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end) ||
                at < start || at >= end)
                continue;
            var slash = line.IndexOf('/');
            return slash > 0 ? line[slash..] : null;
        }

        return null;
    }

    /// <summary>
    /// The addresses (as linked) of two functions in a 64-bit little-endian ELF file's full symbol
    /// table. Each is null when the file is not such a file, has no symbol table (a stripped
    /// build), or does not define that name exactly once as a function.
    /// </summary>
    internal static (ulong? First, ulong? Second) FunctionAddresses(SafeFileHandle file, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        const int SymTab = 2;
        const int SymbolSize = 24;
        const int Function = 2;
        const int SectionSize = 64;
        Span<byte> header = stackalloc byte[64];
        if (RandomAccess.Read(file, header, 0) < 64 || !header[..4].SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
            return default;
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x28..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header[0x3C..]);
        if (BinaryPrimitives.ReadUInt16LittleEndian(header[0x3A..]) != SectionSize || sectionCount == 0)
            return default;
        var sections = new byte[sectionCount * SectionSize];
        if (RandomAccess.Read(file, sections, sectionsAt) < sections.Length)
            return default;

        (ulong? Address, int Count) a = default, b = default;
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sections.AsSpan(i * SectionSize, SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymTab)
                continue;
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            if (link >= sectionCount || Contents(file, section) is not { } symbols ||
                Contents(file, sections.AsSpan(link * SectionSize, SectionSize)) is not { } names)
                return default;
            for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var symbol = symbols.AsSpan(at, SymbolSize);
                if ((symbol[4] & 0xF) != Function || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0)
                    continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= names.Length)
                    continue;
                var name = names.AsSpan((int)nameAt);
                var end = name.IndexOf((byte)0);
                name = end < 0 ? [] : name[..end];
                var address = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (name.SequenceEqual(first))
                    a = (address, a.Count + 1);
                else if (name.SequenceEqual(second))
                    b = (address, b.Count + 1);
            }
        }

        return (a.Count == 1 ? a.Address : null, b.Count == 1 ? b.Address : null);
    }

    // A section's bytes; null when they do not fit a sane read.
    private static byte[]? Contents(SafeFileHandle file, ReadOnlySpan<byte> section)
    {
        var at = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
        var length = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
        if (at < 0 || length > 64 << 20)
            return null;
        var bytes = new byte[(int)length];
        return RandomAccess.Read(file, bytes, at) == bytes.Length ? bytes : null;
    }
}
