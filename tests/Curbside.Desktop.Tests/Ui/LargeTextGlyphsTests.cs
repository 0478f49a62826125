/*
 * Checks how LargeTextGlyphs collects code points for each pair of weight and pixel size. Note
 * returns true when a text brings a character new to its pair, and For gives the collected set, or
 * null where nothing is kept.
 */
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public sealed class LargeTextGlyphsTests
{
    [Fact]
    public void LargeSize_KeepsTheCharactersDrawnAtIt_AndSaysWhenOneIsNew()
    {
        var glyphs = new LargeTextGlyphs();

        Assert.True(glyphs.Note(bold: true, 80, "Curbside"));
        Assert.False(glyphs.Note(bold: true, 80, "Curb"));
        Assert.True(glyphs.Note(bold: true, 80, "Curbside!"));

        // Both sides are sorted, so the order in which For lists the nine distinct characters does
        // not matter.
        Assert.Equal("!Cbdeirsu".Select(c => (int)c).Order(), glyphs.For(bold: true, 80)!.Order());
    }

    [Fact]
    public void Sizes_AreKeptApart_ByWeightAndPixels()
    {
        var glyphs = new LargeTextGlyphs();
        glyphs.Note(bold: true, 80, "AB");

        Assert.True(glyphs.Note(bold: false, 80, "AB"));
        Assert.True(glyphs.Note(bold: true, 96, "AB"));
        Assert.Null(glyphs.For(bold: true, 64));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(LargeTextGlyphs.MinPixels - 1)]
    public void SmallSize_IsNotTracked_ItGetsTheWholeSet(int pixels)
    {
        var glyphs = new LargeTextGlyphs();

        Assert.False(glyphs.Note(bold: false, pixels, "Park it."));
        Assert.Null(glyphs.For(bold: false, pixels));
    }

    [Fact]
    public void CharacterOutsideTheBasicPlane_CountsAsOne()
    {
        var glyphs = new LargeTextGlyphs();

        Assert.True(glyphs.Note(bold: false, 60, "🚗"));

        // The emoji is a surrogate pair, two chars in the string, but must be kept as one code
        // point.
        Assert.Equal([0x1F697], glyphs.For(bold: false, 60)!);
    }
}
