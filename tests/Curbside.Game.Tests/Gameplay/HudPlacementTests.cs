using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Game.Tests.Gameplay;

public class HudPlacementTests
{
    // 1280×720 at 150 % and at 100 %: the hint takes three lines, then two. The plates drawn round
    // the texts stand a few units out of their boxes, so the boxes keep more than that apart.
    [Theory]
    [InlineData(25, 853.3f, 480f)]
    [InlineData(55, 853.3f, 480f)]
    [InlineData(85, 853.3f, 480f)]
    [InlineData(55, 1280f, 720f)]
    public void StageNotices_StayBelowTheHint_HoweverManyLinesItTakes(int code, float width, float height)
    {
        var h = GameplayHarness.Content(code);
        h.Runtime.Ui.CanvasSize = new Vector2(width, height);
        h.Host.Run(0.5);
        var stage = h.Controller.StageRoot(code / 10)!.GetChild(code % 10 - 1);
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        var hint = labels.Single(l => l.SceneObject.Name == "Hint");
        var ui = h.Runtime.Ui;
        var below = ui.RectOf(hint).Y + ui.RectOf(hint).Height;

        var notices = labels.Where(l => l != hint && l.Anchor == Anchor.Top && l.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(notices);
        foreach (var notice in notices)
            Assert.True(ui.RectOf(notice).Y > below + 8, $"\"{notice.Text}\" at {ui.RectOf(notice).Y:0} runs into the hint ending at {below:0}");
    }
}
