using Raylib_cs;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The UI fonts, rasterized at the exact pixel size each text needs (sizes are cached), so text
/// is crisp at any window size. Falls back to raylib's built-in font when no TTF is found.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regular;
    private readonly string? _bold;
    private readonly Dictionary<(bool, int), Font> _fonts = [];
    private readonly Action<string> _log;
    private bool _reportedBroken;

    public FontCache(Action<string> log)
        : this(FontLocator.Find(bold: false), FontLocator.Find(bold: true), log)
    {
    }

    /// <summary>Uses fonts already found (the window looks them up while it opens).</summary>
    public FontCache(string? regular, string? bold, Action<string> log)
    {
        _log = log;
        _regular = regular;
        _bold = bold ?? regular;
        if (_regular is null)
            log("no TrueType font found through fontconfig (fc-match sans-serif); using raylib's built-in font");
    }

    public bool HasTrueType => _regular is not null;

    /// <summary>The font to draw <paramref name="pixelSize"/> text with; its base size is that size when a TTF is in use.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        var px = Math.Clamp((int)MathF.Round(pixelSize), 6, 300);
        var path = bold ? _bold : _regular;
        if (path is null)
            return Raylib.GetFontDefault();
        if (_fonts.TryGetValue((bold, px), out var font))
            return font;
        font = Raylib.LoadFontEx(path, px, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            if (!_reportedBroken)
                _log($"font {path} could not be loaded; using raylib's built-in font for that text");
            _reportedBroken = true;
            font = Raylib.GetFontDefault();
        }
        else
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(bold, px)] = font;
        return font;
    }

    public void Dispose()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != fallback.Texture.Id)
                Raylib.UnloadFont(f);
        }

        _fonts.Clear();
    }

    // ASCII and the few other characters the game's texts use: fewer glyphs rasterize faster at start-up.
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        list.AddRange("£€…–—‘’“”•×°©éèáàóöüäñç←→↑↓".Select(c => (int)c));
        return [.. list];
    }
}
