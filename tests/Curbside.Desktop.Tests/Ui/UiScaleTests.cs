/*
 * Pins down how a window size becomes an interface scale and a canvas, the window measured in
 * interface units. The expected numbers follow from a 1280 by 720 reference: wide windows scale by
 * height, narrower ones by area, and a least canvas width caps the factor. The later tests add the
 * player's interface size, the mapping of points both ways and a window of no size.
 */
using System.Numerics;
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class UiScaleTests
{
    /// <summary>
    /// At 1280x1024 the factor is the square root of 1310720 / 921600, about 1.193, so the canvas
    /// is 1073.3 by 858.7. At 500x700 the area alone would give 0.616, but the canvas must stay
    /// 853.3 wide, so the factor drops to 500 / 853.3 = 0.586.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(800, 450, 0.625f, 1280f, 720f)]
    [InlineData(2560, 1440, 2f, 1280f, 720f)]
    [InlineData(1280, 1024, 1.193f, 1073.3f, 858.7f)]
    [InlineData(500, 700, 0.586f, 853.3f, 1194.7f)]
    [InlineData(1920, 720, 1f, 1920f, 720f)]
    public void For_FitsTheReferenceHeight_AndKeepsAtLeastTheNarrowestWidth(int w, int h, float factor, float canvasX, float canvasY)
    {
        var s = UiScale.For(w, h);
        Assert.Equal(factor, s.Factor, 3);
        Assert.Equal(canvasX, s.Canvas.X, 1);
        Assert.Equal(canvasY, s.Canvas.Y, 1);
    }

    // A 640-unit dialog fills half of a 16:9 window's width; on a 4:3 one it is to take the same
    // share of the screen, not two thirds of its width.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    public void For_NarrowWindow_ShowsTheInterfaceAtTheShareOfTheScreenAWideOneDoes(int w, int h)
    {
        var s = UiScale.For(w, h);

        // The factor counts twice because the dialog grows in both directions. The wanted share is
        // 230400 / 921600 = 0.25.
        var share = 640f * 360f * s.Factor * s.Factor / (w * h);
        Assert.Equal(640f * 360f / (1280f * 720f), share, 3);
        Assert.True(s.Canvas.X >= 1040 && s.Canvas.Y >= 720, $"canvas {s.Canvas}");
    }

    /// <summary>
    /// A size of NaN or 0 counts as 1. At 800x600 a size of 1.5 would give about 1.083, but the
    /// least width of 853.3 holds the factor to 0.9375, whereas 960x540 just reaches that width at
    /// 0.75 * 1.5 = 1.125.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f, 1.5f, 853.3f, 480f)]
    [InlineData(1280, 720, 0.75f, 0.75f, 1706.7f, 960f)]
    [InlineData(960, 540, 1.5f, 1.125f, 853.3f, 480f)]
    [InlineData(1280, 720, float.NaN, 1f, 1280f, 720f)]
    [InlineData(1280, 720, 0f, 1f, 1280f, 720f)]
    [InlineData(800, 600, 1.5f, 0.9375f, 853.3f, 640f)]
    [InlineData(500, 700, 1.5f, 0.586f, 853.3f, 1194.7f)]
    public void For_InterfaceSize_GrowsEverythingAndShrinksTheCanvas(int w, int h, float size, float factor, float canvasX, float canvasY)
    {
        var s = UiScale.For(w, h, size);
        Assert.Equal(factor, s.Factor, 3);
        Assert.Equal(canvasX, s.Canvas.X, 1);
        Assert.Equal(canvasY, s.Canvas.Y, 1);
    }

    [Fact]
    public void ToReference_MapsTheWindowCornerToTheCanvasCorner()
    {
        // The factor is 0.625, so 800 / 0.625 = 1280 one way and 640 * 0.625 = 400 the other.
        var s = UiScale.For(800, 450);
        Assert.Equal(new Vector2(1280, 720), s.ToReference(new Vector2(800, 450)));
        Assert.Equal(new Vector2(400, 225), s.ToWindow(new Vector2(640, 360)));
    }

    [Fact]
    public void For_NeverDividesByZero_WhenTheWindowIsMinimized()
    {
        var s = UiScale.For(0, 0);
        Assert.True(float.IsFinite(s.Factor) && s.Factor > 0);
        Assert.True(float.IsFinite(s.Canvas.X) && float.IsFinite(s.Canvas.Y));
    }
}
