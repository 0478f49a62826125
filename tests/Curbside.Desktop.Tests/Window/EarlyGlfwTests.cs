/*
 * Tests the lookup of glfwInit and InitWindow in the symbol table of the raylib library file.
 * ShippedRaylib finds the file that this process has loaded, and Addresses runs the lookup on any
 * path. The intact library must give both addresses, while damaged or stripped copies written to a
 * temporary folder must give neither, without throwing.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Curbside.Desktop.Tests.Smoke;
using Curbside.Desktop.Window;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Window;

/// <summary>The window library's start-up is found in the raylib the game ships, and only there.</summary>
public sealed class EarlyGlfwTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-glfw-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Loads the library as the bindings would, then looks for the mapping that holds InitWindow's
    /// address. A line of the maps file starts with a hexadecimal range such as 7f00-7f80, whose
    /// end is exclusive, and the path runs from the first slash to the end of the line.
    /// </summary>
    private static string ShippedRaylib()
    {
        Assert.True(NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library));
        Assert.True(NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow));
        var line = File.ReadLines("/proc/self/maps").First(l =>
        {
            var range = l[..l.IndexOf(' ')].Split('-');
            var at = (ulong)initWindow;
            return at >= Convert.ToUInt64(range[0], 16) && at < Convert.ToUInt64(range[1], 16);
        });
        return line[line.IndexOf('/')..];
    }

    private static (ulong? Init, ulong? InitWindow) Addresses(string path)
    {
        using var file = File.OpenHandle(path);
        return EarlyGlfw.FunctionAddresses(file, "glfwInit"u8, "InitWindow"u8);
    }

    [LinuxFact]
    public void Find_GivesGlfwInit_InTheShippedRaylib()
    {
        var (init, initWindow) = Addresses(ShippedRaylib());

        Assert.NotNull(init);
        Assert.NotNull(initWindow);
        Assert.NotEqual(init, initWindow);
        Assert.NotNull(EarlyGlfw.Find());
    }

    /// <summary>
    /// The bad files fail at different depths: no header at all, a header whose section table lies
    /// past the end of the file, a file cut exactly where that table starts, and a complete file
    /// without the full symbol table.
    /// </summary>
    [LinuxTheory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("header only")]
    [InlineData("stripped")]
    [InlineData("sections cut off")]
    public void FunctionAddresses_FindsNothing_InAFileWithoutAFullSymbolTable(string kind)
    {
        var shipped = File.ReadAllBytes(ShippedRaylib());
        var bytes = kind switch
        {
            "empty" => [],
            "text" => "glfwInit InitWindow\n"u8.ToArray(),
            "header only" => shipped[..64],
            "sections cut off" => shipped[..(int)BinaryPrimitives.ReadUInt64LittleEndian(shipped.AsSpan(0x28))],
            _ => Stripped(shipped),
        };
        var path = Path.Combine(_dir, "libraylib.so");
        File.WriteAllBytes(path, bytes);

        // InitWindow must be missing as well. The stripped copy still exports it, so this also
        // shows that the lookup does not fall back on the exported symbols.
        Assert.Equal((null, null), Addresses(path));
    }

    // The full symbol table's section marked unused, as a stripped build has none.
    private static byte[] Stripped(byte[] elf)
    {
        var copy = (byte[])elf.Clone();
        // In a 64-bit ELF header the section table's offset is at 0x28 and the number of entries
        // at 0x3C. An entry takes 64 bytes, with its type 4 bytes in; type 2 is the full symbol
        // table and 0 an unused entry.
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(copy.AsSpan(0x28));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(0x3C));
        var marked = 0;
        for (var i = 0; i < count; i++)
        {
            var type = copy.AsSpan(sectionsAt + i * 64 + 4, 4);
            if (BinaryPrimitives.ReadUInt32LittleEndian(type) == 2)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(type, 0);
                marked++;
            }
        }

        // Guards the test itself: had nothing been marked, the copy would equal the shipped
        // library and the case would prove nothing.
        Assert.Equal(1, marked);
        return copy;
    }
}
