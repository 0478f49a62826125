/*
 * Tests how an element marked FitInParent is scaled down when its parent is too small for it.
 * Dialog builds a full-screen panel holding a card with a button and a small corner box, then sets
 * the canvas size. The tests read rectangles and scales from the UI system straight away, without
 * a step of their own.
 */
using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.TestKit;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Tests.Ui;

/// <summary>A dialog that would not fit the screen (a large interface size) shrinks, with all in it, until it does.</summary>
public class FitInParentTests
{
    private static (TestGame Game, Panel Card, Button Ok, Panel Corner) Dialog(Vector2 canvas, bool fit)
    {
        var ok = new Button { ButtonName = "Ok", Anchor = Anchor.Bottom, Y = -20, Width = 200, Height = 60 };
        var card = new Panel { Width = 640, Height = 580, FitInParent = fit };
        var corner = new Panel { Anchor = Anchor.TopLeft, X = 20, Y = 16, Width = 200, Height = 56, FitInParent = fit };
        var screen = Make.Obj("Screen", new Panel { Anchor = Anchor.Stretch }).With(
            Make.Obj("Card", card).With(Make.Obj("Ok", ok)),
            Make.Obj("Corner", corner));
        var game = TestGame.With(screen);
        game.Runtime.Ui.CanvasSize = canvas;
        game.Runtime.Ui.Invalidate();
        return (game, card, ok, corner);
    }

    /// <summary>
    /// The expected scales follow min(1, (w - 16) / 640, (h - 16) / 580). At 853.3 × 480 the height
    /// decides, 464 / 580 = 0.8; at 500 × 900 the width does, 484 / 640 = 0.756; at 1280 × 720 both
    /// ratios exceed 1 and the card stays full size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(853.3f, 480, 0.8f)]
    [InlineData(500, 900, 0.756f)]
    public void Card_ShrinksToTheScreen_WithItsContent_AndKeepsItsShape(float w, float h, float expected)
    {
        var (game, card, ok, corner) = Dialog(new Vector2(w, h), fit: true);
        var ui = game.Runtime.Ui;
        var r = ui.RectOf(card);
        var k = ui.ScaleOf(card);

        Assert.Equal(expected, k, 3);
        Assert.Equal(k, ui.ScaleOf(ok));
        Assert.InRange(r.X, 0, w);
        Assert.InRange(r.Y, 0, h);
        Assert.True(r.X + r.Width <= w && r.Y + r.Height <= h, $"card {r} runs off {w}×{h}");
        Assert.Equal(640 / 580f, r.Width / r.Height, 3);
        Assert.Equal(w / 2, r.Center.X, 2);
        Assert.Equal(h / 2, r.Center.Y, 2);
        // The button keeps its place in the card: centred at the bottom, 20 × k up.
        var b = ui.RectOf(ok);
        Assert.Equal(r.Y + r.Height - 20 * k, b.Y + b.Height, 2);
        Assert.Equal(200 * k, b.Width, 2);
        // A small corner box that fits is left as it is.
        Assert.Equal(1f, ui.ScaleOf(corner));
        Assert.Equal(new UiRect(20, 16, 200, 56), ui.RectOf(corner));
        // Hit testing has to use the shrunken rectangle too, or the button would be shown in one
        // place and pressed in another.
        Assert.Same(ok, ui.HitTest(b.Center));
    }

    [Fact]
    public void Card_ThatIsNotMarked_KeepsItsSize()
    {
        // The canvas of the 0.8 case again: unmarked, the card stays 580 high on a screen of 480.
        var (game, card, _, _) = Dialog(new Vector2(853.3f, 480), fit: false);

        Assert.Equal(1f, game.Runtime.Ui.ScaleOf(card));
        Assert.Equal(580, game.Runtime.Ui.RectOf(card).Height);
    }
}
