namespace Curbside.Desktop.Ui;

/// <summary>
/// The characters drawn so far at each large text size. A large size is rasterized with only
/// these, not the whole set the small sizes get: a title's few letters at 80 px took 4 ms of
/// start-up as the full set.
/// </summary>
internal sealed class LargeTextGlyphs
{
    /// <summary>Sizes from this many pixels up are large.</summary>
    public const int MinPixels = 48;

    private readonly Dictionary<(bool, int), HashSet<int>> _drawn = [];

    /// <summary>
    /// Notes the characters of <paramref name="text"/> drawn at this size; true when one of them
    /// is new to a large size, whose rasterized font then lacks it.
    /// </summary>
    public bool Note(bool bold, int pixelSize, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (pixelSize < MinPixels)
            return false;
        if (!_drawn.TryGetValue((bold, pixelSize), out var drawn))
            _drawn[(bold, pixelSize)] = drawn = [];
        var added = false;
        foreach (var rune in text.EnumerateRunes())
            added |= drawn.Add(rune.Value);
        return added;
    }

    /// <summary>The characters to rasterize a large size with; null for a small size or one nothing was drawn at.</summary>
    public IReadOnlySet<int>? For(bool bold, int pixelSize) =>
        pixelSize >= MinPixels && _drawn.TryGetValue((bold, pixelSize), out var drawn) ? drawn : null;
}
