using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The UI fonts, rasterized at the exact pixel size each text needs (sizes are cached), so text
/// is crisp at any window size. Every string is checked against the fonts before it is measured
/// or drawn: a character the UI font has but has not rasterized yet is added to it, one it lacks
/// is drawn with a system font that has it, and one that no font has is reported once. Falls back
/// to raylib's built-in font when no TTF is found.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>
    /// Space added between glyphs: raylib truncates every advance to whole pixels, and small text
    /// needs a little more besides, so that "rn" never reads as "m".
    /// </summary>
    public static float SpacingFor(int px) => px <= 16 ? 1f : 0.5f;

    private const int MaxPlans = 2048;

    private readonly string? _regular;
    private readonly string? _bold;
    private readonly TrueTypeFile? _regularFile;
    private readonly TrueTypeFile? _boldFile;
    private readonly bool _measureOnly;
    private readonly Func<int, string?> _findFallback;
    private readonly Dictionary<(bool, int), Font> _fonts = [];
    private readonly LargeTextGlyphs _large = new();
    private readonly Dictionary<(string, int), Font> _fallbackFonts = [];
    private readonly HashSet<int> _loaded = [.. BaseCodepoints()];
    private readonly Dictionary<string, HashSet<int>> _fallbackSets = [];
    private readonly Dictionary<int, string?> _fallbackFor = [];
    private readonly Dictionary<string, TrueTypeFile?> _files = [];
    private readonly Dictionary<(bool, string), Run[]?> _plans = [];
    private readonly HashSet<int> _reportedMissing = [];
    private readonly Action<string> _log;
    private bool _reportedBroken;

    public FontCache(Action<string> log)
        : this(FontLocator.Find(bold: false), FontLocator.Find(bold: true), log)
    {
    }

    /// <summary>Uses fonts already found (the window looks them up while it opens).</summary>
    public FontCache(string? regular, string? bold, Action<string> log)
        : this(regular, bold, log, measureOnly: false, FontLocator.FindWithCharacter)
    {
    }

    private FontCache(string? regular, string? bold, Action<string> log, bool measureOnly, Func<int, string?> findFallback)
    {
        _log = log;
        _measureOnly = measureOnly;
        _findFallback = findFallback;
        _regular = regular;
        _bold = bold ?? regular;
        _regularFile = _regular is null ? null : File(_regular);
        _boldFile = _bold is null ? null : File(_bold);
        if (_regular is null)
            log("no TrueType font found through fontconfig (fc-match sans-serif); using raylib's built-in font");
    }

    /// <summary>Measures and checks text with no window (tests); drawing is not available.</summary>
    public static FontCache ForMeasuring(string regular, string? bold, Action<string> log, Func<int, string?>? findFallback = null) =>
        new(regular, bold, log, measureOnly: true, findFallback ?? FontLocator.FindWithCharacter);

    public bool HasTrueType => _regular is not null;

    /// <summary>Text is never drawn smaller than this in a small window: below it letters run together.</summary>
    public const int MinPixels = 12;

    /// <summary>The pixel size of UI text of <paramref name="fontSize"/> reference units at a UI scale.</summary>
    public static int PixelSizeFor(float fontSize, float scale) => PixelSize(MathF.Max(fontSize * scale, MathF.Min(fontSize, MinPixels)));

    /// <summary>The pixel size text of <paramref name="pixelSize"/> is drawn at: whole pixels, within what raylib rasterizes.</summary>
    public static int PixelSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 6, 300);

    /// <summary>The UI font for <paramref name="pixelSize"/> text; its base size is that size when a TTF is in use.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_measureOnly)
            throw new InvalidOperationException("this font cache only measures");
        var px = PixelSize(pixelSize);
        var path = bold ? _bold : _regular;
        if (path is null)
            return Raylib.GetFontDefault();
        if (_fonts.TryGetValue((bold, px), out var font))
            return font;
        if (_large.For(bold, px) is { } few)
        {
            font = Load(path, px, few);
            // Raylib sizes the atlas from its glyphs and drops those its rows cannot hold; with a
            // few large glyphs the guess can come out half a row short (a title missing its last
            // letters), so such a font is made again with the whole set.
            if (!AllPacked(font))
            {
                UnloadAll([font]);
                font = Load(path, px, _loaded);
            }
        }
        else
        {
            font = Load(path, px, _loaded);
        }

        _fonts[(bold, px)] = font;
        return font;
    }

    // A glyph raylib could not place keeps an empty or stray box (and the first such one, whatever
    // was in memory): every glyph but a space has to sit inside the atlas with some size.
    private static unsafe bool AllPacked(Font font)
    {
        if (font.Recs is null || font.Glyphs is null || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return true;
        var boxes = new Rectangle[Math.Max(0, font.GlyphCount)];
        var values = new int[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = font.Recs[i];
            values[i] = font.Glyphs[i].Value;
        }

        return BoxesInAtlas(boxes, values, font.Texture.Width, font.Texture.Height);
    }

    /// <summary>Whether every glyph's box (a space's may be empty) lies inside an atlas of this size.</summary>
    public static bool BoxesInAtlas(IReadOnlyList<Rectangle> boxes, IReadOnlyList<int> codepoints, int atlasWidth, int atlasHeight)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        ArgumentNullException.ThrowIfNull(codepoints);
        for (var i = 0; i < boxes.Count; i++)
        {
            var r = boxes[i];
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
                return false;
            var empty = r.Width <= 0 || r.Height <= 0;
            if (empty && codepoints[i] != ' ')
                return false;
            if (r.X < 0 || r.Y < 0 || r.X + r.Width > atlasWidth || r.Y + r.Height > atlasHeight)
                return false;
        }

        return true;
    }

    // The UI font at this size with every character of the text in it.
    private Font UiFont(bool bold, int px, string text)
    {
        if ((bold ? _bold : _regular) is not null && _large.Note(bold, px, text) && _fonts.Remove((bold, px), out var stale))
            UnloadAll([stale]);
        return Get(bold, px);
    }

    /// <summary>Width and height of one line of text, as <see cref="Draw"/> lays it out.</summary>
    public Vector2 Measure(string text, bool bold, float pixelSize)
    {
        var px = PixelSize(pixelSize);
        if (text.Length == 0)
            return new Vector2(0, px);
        var primary = bold ? _boldFile : _regularFile;
        if (primary is null)
        {
            if (_measureOnly)
                throw new InvalidOperationException("no TrueType font to measure with");
            return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, px, SpacingFor(px));
        }

        var plan = Plan(text, bold);
        var width = 0f;
        var glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var file = FileFor(rune.Value, plan, bold) ?? primary;
            width += file.Advance(rune.Value, px);
            glyphs++;
        }

        return new Vector2(width + SpacingFor(px) * Math.Max(0, glyphs - 1), px);
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(string text, Vector2 position, bool bold, float pixelSize, Color color)
    {
        if (text.Length == 0)
            return;
        var px = PixelSize(pixelSize);
        var plan = (bold ? _boldFile : _regularFile) is null ? null : Plan(text, bold);
        if (plan is null)
        {
            Raylib.DrawTextEx(UiFont(bold, px, text), text, position, px, SpacingFor(px), color);
            return;
        }

        var x = position.X;
        foreach (var run in plan)
        {
            var piece = text.Substring(run.Start, run.Length);
            var font = run.Fallback is null ? UiFont(bold, px, piece) : FallbackFont(run.Fallback, px);
            Raylib.DrawTextEx(font, piece, new Vector2(MathF.Round(x), position.Y), px, SpacingFor(px), color);
            x += Measure(piece, bold, px).X + SpacingFor(px);
        }
    }

    public void Dispose()
    {
        UnloadAll(_fonts.Values);
        _fonts.Clear();
        UnloadAll(_fallbackFonts.Values);
        _fallbackFonts.Clear();
    }

    // Null when the UI font draws the whole text; otherwise the runs, each with the font that has it.
    private Run[]? Plan(string text, bool bold)
    {
        if (_plans.TryGetValue((bold, text), out var cached))
            return cached;
        if (_plans.Count > MaxPlans)
            _plans.Clear();
        var primary = (bold ? _boldFile : _regularFile)!;
        List<Run>? runs = null;
        var runStart = 0;
        string? runFont = null;
        var index = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            string? font = null;
            if (!_loaded.Contains(rune.Value))
            {
                if (primary.Has(rune.Value))
                    AddToUiFont(rune.Value);
                else if (Fallback(rune.Value, text) is { } other)
                    font = other;
            }

            if (font != runFont)
            {
                runs ??= [];
                if (index > runStart)
                    runs.Add(new Run(runStart, index - runStart, runFont));
                runStart = index;
                runFont = font;
            }

            index += rune.Utf16SequenceLength;
        }

        if (runs is not null)
            runs.Add(new Run(runStart, text.Length - runStart, runFont));
        var plan = runs?.ToArray();
        _plans[(bold, text)] = plan;
        return plan;
    }

    private TrueTypeFile? FileFor(int codepoint, Run[]? plan, bool bold)
    {
        if (plan is null || (bold ? _boldFile : _regularFile)!.Has(codepoint))
            return null;
        return _fallbackFor.TryGetValue(codepoint, out var path) && path is not null ? File(path) : null;
    }

    // The UI font has the character but it was not rasterized: add it, and load the sizes again.
    private void AddToUiFont(int codepoint)
    {
        _loaded.Add(codepoint);
        UnloadAll(_fonts.Values);
        _fonts.Clear();
    }

    private string? Fallback(int codepoint, string text)
    {
        if (!_fallbackFor.TryGetValue(codepoint, out var path))
        {
            path = _findFallback(codepoint);
            if (path is not null && File(path)?.Has(codepoint) != true)
                path = null;
            _fallbackFor[codepoint] = path;
            if (path is not null)
                AddToFallback(path, codepoint);
        }

        if (path is null && _reportedMissing.Add(codepoint))
        {
            var shown = text.Length > 40 ? text[..40] + "…" : text;
            _log($"no installed font has the character U+{codepoint:X4} (in \"{shown}\"); it is drawn as a placeholder");
        }

        return path;
    }

    private void AddToFallback(string path, int codepoint)
    {
        if (!_fallbackSets.TryGetValue(path, out var set))
            _fallbackSets[path] = set = [.. BaseCodepoints()];
        set.Add(codepoint);
        foreach (var key in _fallbackFonts.Keys.Where(k => k.Item1 == path).ToList())
        {
            UnloadAll([_fallbackFonts[key]]);
            _fallbackFonts.Remove(key);
        }
    }

    private Font FallbackFont(string path, int px)
    {
        if (_fallbackFonts.TryGetValue((path, px), out var font))
            return font;
        font = Load(path, px, _fallbackSets[path]);
        _fallbackFonts[(path, px)] = font;
        return font;
    }

    private Font Load(string path, int px, IReadOnlySet<int> codepoints)
    {
        var list = codepoints.ToArray();
        var font = Raylib.LoadFontEx(path, px, list, list.Length);
        if (!Raylib.IsFontValid(font))
        {
            if (!_reportedBroken)
                _log($"font {path} could not be loaded; using raylib's built-in font for that text");
            _reportedBroken = true;
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private TrueTypeFile? File(string path)
    {
        if (!_files.TryGetValue(path, out var file))
            _files[path] = file = TrueTypeFile.TryLoad(path);
        return file;
    }

    private static void UnloadAll(ICollection<Font> fonts)
    {
        // Nothing was loaded when only measuring, and raylib's default font needs a window.
        if (fonts.Count == 0)
            return;
        var fallback = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in fonts)
        {
            if (f.Texture.Id != fallback)
                Raylib.UnloadFont(f);
        }
    }

    // ASCII and the few other characters the game's texts use: fewer glyphs rasterize faster at
    // start-up; anything else a text brings is added when it is first met.
    private static IEnumerable<int> BaseCodepoints()
    {
        for (var c = 32; c < 127; c++)
            yield return c;
        foreach (var r in "£€…–—‘’“”•·×°©éèáàóöüäñç←→↑↓".EnumerateRunes())
            yield return r.Value;
    }

    private readonly record struct Run(int Start, int Length, string? Fallback);
}
