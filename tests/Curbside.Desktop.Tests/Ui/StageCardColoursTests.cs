/*
 * Checks that the star colours of StageCard can be told from each other and from the card's face.
 * The face colour is read from the StageButton prefab and, for the hovered case, put through the
 * renderer's own Shade, so the test follows changes to either. Contrast turns two colours into one
 * ratio, which must be at least 1.8.
 */
using System.Globalization;
using System.Text.Json;
using Curbside.Desktop.Ui;
using Curbside.Game.Menu;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Tests.Ui;

public class StageCardColoursTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EmptyStars_StandOutFromTheCard_PlainOrHovered(bool hovered)
    {
        // The empty stars matched the hovered card's face and all but vanished.
        var face = CardFace();
        if (hovered)
            face = UiRenderer.Shade(face, UiRenderer.HoverLift);
        var card = new StageCard();
        Assert.True(Contrast(card.Missed, face) >= 1.8, $"empty star on the card: contrast {Contrast(card.Missed, face):F2}");
        Assert.True(Contrast(card.Earned, card.Missed) >= 1.8, $"earned against empty star: contrast {Contrast(card.Earned, card.Missed):F2}");
    }

    private static UiColor CardFace()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "prefabs", "menu", "StageButton.json")));
        var button = doc.RootElement.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "Button");
        var hex = button.GetProperty("Color").GetString()!.TrimStart('#');
        // Only the first six digits are read, so an alpha pair after them is dropped; 336699
        // splits into 0x33, 0x66 and 0x99.
        var v = uint.Parse(hex[..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new UiColor((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255);
    }

    // The ratio of relative luminances as in the usual web contrast measure: 1 is none, 21 black on white.
    private static double Contrast(UiColor a, UiColor b)
    {
        // Undoes the sRGB curve, so that the channels can be weighted and added as linear light; 0
        // stays 0 and 255 becomes 1.
        static double Channel(byte c)
        {
            var v = c / 255.0;
            return v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        }

        static double Luminance(UiColor c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (x, y) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments does not matter, and the
        // 0.05 keeps black from dividing by zero.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
