/*
 * Pins down the arithmetic of ShadowRect, whose first corner is inclusive and second exclusive.
 * Union, Overlaps and Grown are each run on small integer rectangles, including empty ones, and
 * compared by value.
 */
using Curbside.Desktop.Rendering;

namespace Curbside.Desktop.Tests.Rendering;

public class ShadowRectTests
{
    /// <summary>
    /// Separate rectangles join into one bounding box, gap included. In the last row the second has
    /// height but no width; counted in, it would drag the corner from (5, 5) to (3, 3).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 20, 20, 0, 0, 20, 20)]
    [InlineData(0, 0, 10, 10, 30, 40, 31, 41, 0, 0, 31, 41)]
    [InlineData(0, 0, 0, 0, 5, 5, 20, 20, 5, 5, 20, 20)]     // the empty one adds nothing
    [InlineData(5, 5, 20, 20, 3, 3, 3, 9, 5, 5, 20, 20)]
    public void Union_CoversBoth_AndIgnoresAnEmptyOne(int ax0, int ay0, int ax1, int ay1, int bx0, int by0, int bx1, int by1, int x0, int y0, int x1, int y1)
    {
        var a = new ShadowRect(ax0, ay0, ax1, ay1);
        var b = new ShadowRect(bx0, by0, bx1, by1);
        Assert.Equal(new ShadowRect(x0, y0, x1, y1), a.Union(b));
        // Swapped operands must give the same result, which also tests the empty one on both
        // sides.
        Assert.Equal(new ShadowRect(x0, y0, x1, y1), b.Union(a));
    }

    [Theory]
    [InlineData(5, 5, 15, 15, true)]
    [InlineData(10, 0, 20, 10, false)]  // ends are exclusive: touching is not overlapping
    [InlineData(-5, -5, 1, 1, true)]
    [InlineData(2, 2, 2, 8, false)]     // empty
    public void Overlaps_OnlyWhenTheyShareATexel(int x0, int y0, int x1, int y1, bool overlaps)
    {
        Assert.Equal(overlaps, new ShadowRect(0, 0, 10, 10).Overlaps(new ShadowRect(x0, y0, x1, y1)));
    }

    [Theory]
    [InlineData(10, 10, 20, 20, 8, 8, 22, 22)]
    [InlineData(0, 1, 5, 100, 0, 0, 7, 100)]            // cut to the map
    [InlineData(103, 103, 120, 120, 0, 0, 0, 0)]        // wholly off the map, margin and all
    public void Grown_AddsTheMargin_AndStaysOnTheMap(int x0, int y0, int x1, int y1, int gx0, int gy0, int gx1, int gy1)
    {
        // Margin 2 on a map of 100 texels: 0, 1, 5, 100 grows to -2, -1, 7, 102 and is cut to 0,
        // 0, 7, 100. From 103 the grown edge is 101, still off the map, and the result is the
        // all-zero rectangle.
        var grown = new ShadowRect(x0, y0, x1, y1).Grown(2, 100);
        Assert.Equal(new ShadowRect(gx0, gy0, gx1, gy1), grown);
    }
}
