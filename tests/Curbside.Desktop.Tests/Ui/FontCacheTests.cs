/*
 * Checks font parsing, text measuring with fallback fonts and the choice of pixel size, mostly
 * against two real DejaVu files. Tests that need those files return early when either is absent,
 * so there they pass without asserting anything. The measuring tests hand FontCache a log callback
 * and a finder from code point to font path, and judge the cache by the width it returns and by
 * what reached those two callbacks.
 */
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class FontCacheTests
{
    private const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Mono = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    private static bool Installed => File.Exists(Sans) && File.Exists(Mono);

    [Fact]
    public void TrueTypeFile_KnowsItsCharacters_AndAdvancesInWholePixels()
    {
        if (!Installed)
            return;
        var sans = TrueTypeFile.TryLoad(Sans)!;

        Assert.True(sans.Has('A'));
        Assert.True(sans.Has('\u00B7')); // the middle dot of the house ad's badge
        Assert.False(sans.Has(0x4E2D));
        Assert.True(sans.Advance('W', 40) > sans.Advance('i', 40));
        // Advances are whole pixels, so doubling the size need not double them exactly: if 20 px
        // gives 19, 40 px may give 38 or 39.
        Assert.InRange(sans.Advance('m', 40), 2 * sans.Advance('m', 20), 2 * sans.Advance('m', 20) + 1);
        Assert.Null(TrueTypeFile.Parse([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]));
    }

    [Fact]
    public void CharacterTheUiFontHas_IsMeasuredWithIt_WithoutAWord()
    {
        if (!Installed)
            return;
        var log = new List<string>();
        var asked = new List<int>();
        var fonts = FontCache.ForMeasuring(Sans, null, log.Add, cp => { asked.Add(cp); return null; });

        var width = fonts.Measure("Ad \u00B7 from the makers", bold: false, 20).X;

        Assert.True(width > 100);
        Assert.Empty(log);
        Assert.Empty(asked);
    }

    [Fact]
    public void CharacterNoFontHas_IsReportedOnce_AndStillMeasured()
    {
        if (!Installed)
            return;
        var log = new List<string>();
        var fonts = FontCache.ForMeasuring(Sans, null, log.Add, _ => null);

        fonts.Measure("Park \u4E2D here", bold: false, 20);
        // Differs from the first call in text, weight and size, yet the log must still hold one
        // line, quoting the first text.
        fonts.Measure("Park \u4E2D again", bold: true, 30);

        var line = Assert.Single(log);
        Assert.Contains("U+4E2D", line, StringComparison.Ordinal);
        Assert.Contains("Park \u4E2D here", line, StringComparison.Ordinal);
    }

    [Fact]
    public void CharacterTheUiFontLacks_IsMeasuredWithAFontThatHasIt()
    {
        if (!Installed)
            return;
        var mono = TrueTypeFile.TryLoad(Mono)!;
        var sans = TrueTypeFile.TryLoad(Sans)!;
        // Looks through U+2000 to U+2FFF for a character Sans has and Mono lacks; 0 means there is
        // none, and the test ends there.
        var missing = Enumerable.Range(0x2000, 0x1000).FirstOrDefault(cp => sans.Has(cp) && !mono.Has(cp));
        if (missing == 0)
            return;
        var log = new List<string>();
        var fonts = FontCache.ForMeasuring(Mono, null, log.Add, cp => cp == missing ? Sans : null);
        var text = "a" + char.ConvertFromUtf32(missing);

        var width = fonts.Measure(text, bold: false, 24).X;

        Assert.Empty(log);
        // Each character is measured with its own font, and the two share one gap of spacing.
        Assert.Equal(mono.Advance('a', 24) + sans.Advance(missing, 24) + FontCache.SpacingFor(24), width, 3);
    }

    /// <summary>
    /// 20 × 0.625 is 12.5 and gives 12, while 10 × 0.625 is 6.25 and is held at 10.
    /// </summary>
    [Theory]
    [InlineData(20, 0.625f, 12)] // a small window never draws text below twelve pixels
    [InlineData(10, 0.625f, 10)] // unless the text was asked for smaller still
    [InlineData(22, 1f, 22)]
    [InlineData(22, 3f, 66)]
    public void PixelSize_FollowsTheScale_WithAFloorForSmallWindows(float fontSize, float scale, int px) =>
        Assert.Equal(px, FontCache.PixelSizeFor(fontSize, scale));
}
