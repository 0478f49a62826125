using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// The game's icon, drawn in code: a white "P" on a parking-sign blue tile. The same picture is
/// the window icon and, written out by the release build, the icon files of each package.
/// </summary>
internal static class AppIcon
{
    private static readonly Color Blue = new(30, 94, 190, 255);
    private static readonly Color Edge = new(18, 58, 128, 255);
    private static readonly Color White = new(250, 250, 246, 255);
    private static readonly Color Amber = new(255, 176, 32, 255);

    /// <summary>The icon at <paramref name="size"/> pixels square (drawn large, then scaled down for smooth edges).</summary>
    public static Image Render(int size)
    {
        const int n = 1024;
        var image = Raylib.GenImageColor(n, n, new Color(0, 0, 0, 0));
        RoundedSquare(ref image, 24, n - 48, 200, Edge);
        RoundedSquare(ref image, 48, n - 96, 176, Blue);

        // The letter: a stem and a bowl with a hole, as on a road sign.
        Raylib.ImageDrawRectangle(ref image, 300, 220, 140, 600, White);
        Raylib.ImageDrawRectangle(ref image, 300, 220, 230, 420, White);
        Raylib.ImageDrawCircle(ref image, 530, 430, 210, White);
        Raylib.ImageDrawRectangle(ref image, 440, 360, 90, 140, Blue);
        Raylib.ImageDrawCircle(ref image, 530, 430, 70, Blue);

        // A bay line and a small car in it, the game in one corner.
        Raylib.ImageDrawRectangle(ref image, 660, 700, 24, 140, White);
        Raylib.ImageDrawRectangle(ref image, 880, 700, 24, 140, White);
        RoundedRect(ref image, 712, 690, 140, 150, 34, Amber);

        if (size != n)
            Raylib.ImageResize(ref image, size, size);
        return image;
    }

    /// <summary>
    /// Writes icon.png (256 px), icon.ico (16 to 256 px) and icon.icns (128 to 512 px), each
    /// holding PNG pictures, into <paramref name="folder"/>.
    /// </summary>
    public static void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        int[] sizes = [16, 32, 48, 64, 128, 256, 512];
        var pngs = new List<byte[]>(sizes.Length);
        foreach (var size in sizes)
        {
            var image = Render(size);
            try
            {
                pngs.Add(Png(image));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        File.WriteAllBytes(Path.Combine(folder, "icon.png"), pngs[5]);
        File.WriteAllBytes(Path.Combine(folder, "icon.ico"), Ico(sizes[..6], pngs[..6]));
        File.WriteAllBytes(Path.Combine(folder, "icon.icns"), Icns([("ic07", pngs[4]), ("ic08", pngs[5]), ("ic09", pngs[6])]));
    }

    /// <summary>A macOS .icns: big-endian lengths, one PNG per entry type (ic07 128, ic08 256, ic09 512 px).</summary>
    internal static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> entries)
    {
        var total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        var at = 0;
        void Tag(string tag)
        {
            System.Text.Encoding.ASCII.GetBytes(tag, bytes.AsSpan(at, 4));
            at += 4;
        }

        void Length(int n)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at, 4), n);
            at += 4;
        }

        Tag("icns");
        Length(total);
        foreach (var (type, png) in entries)
        {
            Tag(type);
            Length(8 + png.Length);
            png.CopyTo(bytes, at);
            at += png.Length;
        }

        return bytes;
    }

    /// <summary>An .ico that holds each picture as PNG data, as Windows has read since Vista.</summary>
    internal static byte[] Ico(IReadOnlyList<int> sizes, IReadOnlyList<byte[]> pngs)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Count);
        var offset = 6 + 16 * pngs.Count;
        for (var i = 0; i < pngs.Count; i++)
        {
            // 0 stands for 256 in the one-byte size fields.
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)(sizes[i] >= 256 ? 0 : sizes[i]));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }

        foreach (var png in pngs)
            w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    private static unsafe byte[] Png(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0)
            throw new IOException("the icon could not be encoded as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private static void RoundedSquare(ref Image image, int at, int side, int radius, Color c) =>
        RoundedRect(ref image, at, at, side, side, radius, c);

    private static void RoundedRect(ref Image image, int x, int y, int w, int h, int r, Color c)
    {
        Raylib.ImageDrawRectangle(ref image, x + r, y, w - 2 * r, h, c);
        Raylib.ImageDrawRectangle(ref image, x, y + r, w, h - 2 * r, c);
        Raylib.ImageDrawCircle(ref image, x + r, y + r, r, c);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + r, r, c);
        Raylib.ImageDrawCircle(ref image, x + r, y + h - r - 1, r, c);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + h - r - 1, r, c);
    }
}
