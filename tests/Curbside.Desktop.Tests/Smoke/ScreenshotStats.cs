/*
 * Loads a PNG and samples its pixels to give the smoke tests numbers that tell a drawn scene from
 * a blank one. The nested finally blocks free raylib's unmanaged memory even when an assertion
 * throws.
 */
using Raylib_cs;

namespace Curbside.Desktop.Tests.Smoke;

/// <summary>Size and brightness spread of a PNG (decoded by raylib on the CPU, no window needed).</summary>
internal static unsafe class ScreenshotStats
{
    public static (int Width, int Height, double LumaStdDev, int DistinctColours) Of(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var colours = Raylib.LoadImageColors(image);
            try
            {
                var count = image.Width * image.Height;
                double sum = 0, sumSq = 0;
                var distinct = new HashSet<int>();
                var samples = 0;
                // Samples every seventh pixel, so DistinctColours counts sampled colours only:
                // 131,658 samples at 1280 by 720.
                for (var i = 0; i < count; i += 7)
                {
                    var c = colours[i];
                    var luma = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                    sum += luma;
                    sumSq += luma * luma;
                    distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                    samples++;
                }

                var mean = sum / samples;
                // Variance is the mean square less the squared mean: lumas 0 and 10 give 50 - 25 =
                // 25, a spread of 5. Rounding can push a flat image just below zero, where Sqrt
                // would return NaN, hence the Max.
                return (image.Width, image.Height, Math.Sqrt(Math.Max(0, sumSq / samples - mean * mean)), distinct.Count);
            }
            finally
            {
                Raylib.UnloadImageColors(colours);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
