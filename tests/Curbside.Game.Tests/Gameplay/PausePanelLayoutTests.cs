/*
 * Measures the laid-out pause panel on a stage without a clock (22) and on one with it (41), to
 * see that the box fits its lowest item.
 */
using Curbside.Engine.Ui;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The pause panel holds the clock note on timed stages and closes up without it.</summary>
public class PausePanelLayoutTests
{
    [Theory]
    [InlineData(22, false)]
    [InlineData(41, true)]
    public void PausePanel_KeepsItsNoteInside_OrClosesUpWithoutOne(int code, bool timed)
    {
        var h = GameplayHarness.Content(code);
        h.Host.Step(2);
        h.Click("Pause");
        h.Host.Step(2);

        var ui = h.Runtime.Ui;
        var boxObject = h.Controller.PausePanel!.FindChild("Box")!;
        var head = boxObject.FindChild("Head")!;
        var box = ui.RectOf(boxObject.GetComponent<Panel>()!);
        var home = ui.RectOf(head.FindChild("Home")!.GetComponent<Button>()!);
        var note = head.FindChild("ClockNote")!;

        Assert.Equal(timed, note.ActiveSelf);
        var lowest = timed ? ui.RectOf(note.GetComponent<TextLabel>()!) : home;
        // The lowest item is the note when timed, otherwise the Home button, and 8 to 60 units
        // must remain below it.
        Assert.InRange(box.Y + box.Height - (lowest.Y + lowest.Height), 8, 60);
        Assert.True(home.Y + home.Height < (timed ? lowest.Y : box.Y + box.Height), "the note sits under the buttons");
        // Hit testing Home's centre shows that nothing lies over the button.
        Assert.Same(head.FindChild("Home")!.GetComponent<Button>(), ui.HitTest(home.Center));
    }
}
