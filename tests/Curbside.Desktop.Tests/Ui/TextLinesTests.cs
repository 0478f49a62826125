/*
 * Checks how wrapped label text is broken into lines, with and without balancing. Both variants go
 * through UiRenderer.TextLines with the same text, size and width, so the plain wrap serves as the
 * yardstick for the balanced one. Balancing may move the breaks but may not add a line, lose a
 * word or exceed the width.
 */
using Curbside.Desktop.Ui;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class TextLinesTests
{
    private const string Hint = "Drive slowly into the car wash and let it do its work, then park in the free bay";

    private static FontCache Fonts() => FontCache.ForMeasuring(FontLocator.Find(bold: false)!, FontLocator.Find(bold: true), _ => { });

    // 760 units of 22 px bold take all but the last word on the first line.
    [FontTheory]
    [InlineData(760f, 22f)]
    [InlineData(600f, 18f)]
    [InlineData(500f, 22f)]
    public void BalancedLines_AreEvenAndAsMany_AsFullOnes(float width, float px)
    {
        var fonts = Fonts();
        var full = UiRenderer.TextLines(fonts, new TextLabel { Text = Hint, Wrap = true, Bold = true }, px, width);
        var even = UiRenderer.TextLines(fonts, new TextLabel { Text = Hint, Wrap = true, Bold = true, Balanced = true }, px, width);

        Assert.Equal(full.Count, even.Count);
        // Joining with single spaces must give the text back, so a break replaces exactly one
        // space and no word is dropped or split.
        Assert.Equal(Hint, string.Join(" ", even));
        // Measured in bold at the same size as the labels; other settings would not match the
        // widths the wrapping worked with.
        var widths = even.Select(l => fonts.Measure(l, true, px).X).ToList();
        Assert.All(widths, w => Assert.True(w <= width));
        // No line stands much shorter than the rest, unlike a lone last word.
        Assert.True(widths.Min() > widths.Max() * 0.6f, $"lines of {string.Join(", ", widths.Select(w => w.ToString("0")))}");
    }

    [FontTheory]
    [InlineData("Park")]
    [InlineData("Reverse into the bay")]
    public void BalancedLines_LeaveTextThatFits_OnOneLine(string text)
    {
        var lines = UiRenderer.TextLines(Fonts(), new TextLabel { Text = text, Wrap = true, Balanced = true }, 22f, 760f);

        Assert.Equal([text], lines);
    }
}
