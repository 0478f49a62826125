using System.Buffers.Binary;

namespace Curbside.Desktop.Ui;

/// <summary>
/// What the UI needs to know of a TrueType or OpenType file without drawing it: which characters
/// it has (its cmap) and how far each one advances at a pixel size, rounded the way raylib's
/// glyph loader rounds it, so text can be measured (and missing characters found) before any
/// window exists.
/// </summary>
internal sealed class TrueTypeFile
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _hMetrics;
    private readonly int _lineUnits;
    private readonly int _cmap;
    private readonly int _cmapFormat;

    private TrueTypeFile(byte[] data, int hmtx, int hMetrics, int lineUnits, int cmap, int cmapFormat)
    {
        _data = data;
        _hmtx = hmtx;
        _hMetrics = hMetrics;
        _lineUnits = lineUnits;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
    }

    /// <summary>Reads a font file (the first face of a collection); null when it is not a font we can read.</summary>
    public static TrueTypeFile? TryLoad(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads font bytes; null when they are not a font we can read, however they are broken.</summary>
    public static TrueTypeFile? Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return ParseTables(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static TrueTypeFile? ParseTables(byte[] data)
    {
        if (data.Length < 12)
            return null;
        var face = 0;
        if (U32(data, 0) == 0x74746366) // "ttcf": a collection; the first face is the one fontconfig names
            face = (int)U32(data, 12);
        var tables = U16(data, face + 4);
        int hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = face + 12 + 16 * i;
            var tag = U32(data, record);
            var offset = (int)U32(data, record + 8);
            if (tag == 0x68686561)
                hhea = offset;
            else if (tag == 0x686D7478)
                hmtx = offset;
            else if (tag == 0x636D6170)
                cmap = offset;
        }

        if (hhea < 0 || hmtx < 0 || cmap < 0)
            return null;
        var lineUnits = (short)U16(data, hhea + 4) - (short)U16(data, hhea + 6);
        var hMetrics = U16(data, hhea + 34);
        if (lineUnits <= 0 || hMetrics == 0)
            return null;

        // Prefer the full Unicode table (format 12), then the basic-plane one (format 4).
        int best = -1, bestFormat = 0;
        var subtables = U16(data, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(data, cmap + 4 + 8 * i);
            var encoding = U16(data, cmap + 6 + 8 * i);
            var at = cmap + (int)U32(data, cmap + 8 + 8 * i);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            var format = U16(data, at);
            if (format == 12 && bestFormat != 12)
                (best, bestFormat) = (at, 12);
            else if (format == 4 && bestFormat == 0)
                (best, bestFormat) = (at, 4);
        }

        return best < 0 ? null : new TrueTypeFile(data, hmtx, hMetrics, lineUnits, best, bestFormat);
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Horizontal advance at <paramref name="pixelSize"/>, in whole pixels (truncated, as raylib does).</summary>
    public int Advance(int codepoint, int pixelSize)
    {
        var glyph = GlyphIndex(codepoint);
        var metric = Math.Min(glyph, _hMetrics - 1);
        var at = _hmtx + 4 * metric;
        var units = at + 2 <= _data.Length ? U16(_data, at) : 0;
        return (int)(units * ((float)pixelSize / _lineUnits));
    }

    // A table cut short reads as "no such glyph" rather than failing a frame.
    private int GlyphIndex(int cp)
    {
        try
        {
            return LookUp(cp);
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0;
        }
    }

    private int LookUp(int cp)
    {
        if (cp < 0)
            return 0;
        if (_cmapFormat == 12)
        {
            var groups = U32(_data, _cmap + 12);
            for (var i = 0; i < groups; i++)
            {
                var g = _cmap + 16 + 12 * i;
                var start = U32(_data, g);
                var end = U32(_data, g + 4);
                if (cp >= start && cp <= end)
                    return (int)(U32(_data, g + 8) + (uint)cp - start);
            }

            return 0;
        }

        if (cp > 0xFFFF)
            return 0;
        var segX2 = U16(_data, _cmap + 6);
        var ends = _cmap + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2; s += 2)
        {
            if (cp > U16(_data, ends + s))
                continue;
            var start = U16(_data, starts + s);
            if (cp < start)
                return 0;
            var delta = (short)U16(_data, deltas + s);
            var range = U16(_data, ranges + s);
            if (range == 0)
                return (cp + delta) & 0xFFFF;
            var glyph = U16(_data, ranges + s + range + 2 * (cp - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
