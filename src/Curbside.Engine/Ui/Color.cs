/*
 * Converts colours between hex text and four bytes; Parse wraps TryParse and throws where it
 * returns false, and ToString writes text that both read back to an equal value.
 */
using System.Globalization;

namespace Curbside.Engine.Ui;

/// <summary>An sRGB colour with alpha, written in content as "#RRGGBB" or "#RRGGBBAA".</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    public static Color Transparent => new(0, 0, 0, 0);

    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves all four bytes zero, which equals Transparent.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Each cast keeps the low eight bits, so "#FFC40080" gives 255, 196, 0 and alpha 128.
        color = text.Length == 7
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"\"{text}\" is not a colour like #RRGGBB or #RRGGBBAA");

    /// <summary>
    /// Alpha 255 can be left out because six-digit text parses to it by default.
    /// </summary>
    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
