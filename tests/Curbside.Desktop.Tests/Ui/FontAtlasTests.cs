using Curbside.Desktop.Ui;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>Telling a large font whose atlas lost glyphs (the title at 74 px: "Curbsi") from a whole one.</summary>
public class FontAtlasTests
{
    private static readonly int[] Title = [.. "Curbside".Select(c => (int)c)];

    private static Rectangle[] Placed() =>
    [
        new(4, 4, 40, 82), new(52, 4, 36, 82), new(96, 4, 27, 82), new(131, 4, 38, 82),
        new(177, 4, 32, 82), new(217, 4, 12, 82), new(4, 94, 38, 30), new(50, 94, 36, 30),
    ];

    [Fact]
    public void BoxesInAtlas_HoldsEveryGlyph_WhenEachHasItsPlace() =>
        Assert.True(FontCache.BoxesInAtlas(Placed(), Title, 256, 128));

    // As raylib leaves them: the first glyph it could not place keeps what was in memory, the rest are empty.
    [Theory]
    [InlineData(6, -3.5e-14f, 1.87e-08f, -338.2f, 0f)]
    [InlineData(7, 0f, 0f, 0f, 0f)]
    [InlineData(7, 230f, 100f, 40f, 82f)]
    [InlineData(6, float.NaN, 4f, 30f, 82f)]
    public void BoxesInAtlas_FindsAGlyphThatWasNotPlaced(int glyph, float x, float y, float width, float height)
    {
        var boxes = Placed();
        boxes[glyph] = new Rectangle(x, y, width, height);

        Assert.False(FontCache.BoxesInAtlas(boxes, Title, 256, 128));
    }

    [Fact]
    public void BoxesInAtlas_LetsASpaceBeEmpty()
    {
        int[] text = [.. "GO !".Select(c => (int)c)];
        Rectangle[] boxes = [new(4, 4, 50, 82), new(62, 4, 52, 82), new(0, 0, 0, 0), new(122, 4, 14, 82)];

        Assert.True(FontCache.BoxesInAtlas(boxes, text, 256, 128));
    }
}
