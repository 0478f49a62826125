using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps the driving screen's groups apart however small the screen is against the interface (a
/// large interface size, a narrow window): the stage hint and the parking bar stay in the top band
/// between the crash counter and the pause button, narrower and a line taller if need be; the
/// guidance, sensor and demonstration panels sit between the pedals, or above them when there is
/// no room, drawn smaller if they must. The hint hides while the pause, fail or "Parked!" panel is
/// up, where it would run under the panel. A stage's own notices at the top of the screen move down
/// by the line the hint gains, so a three-line hint does not run into them.
/// </summary>
public sealed class HudPlacement : Component
{
    /// <summary>The name of the hint label's object in every stage.</summary>
    public const string HintName = "Hint";

    /// <summary>The parking bar's band at the top, and the band of the panels at the bottom.</summary>
    public Panel? TopBand;
    public Panel? MidBand;

    /// <summary>Room kept at each side of the top band for the corner groups, reference units.</summary>
    public float SideRoom = 236;

    public float HintMaxWidth = 820;
    public float TopBandMaxWidth = 800;

    /// <summary>The hint's height for two lines, and for three once it is narrower than <see cref="TwoLineWidth"/>.</summary>
    public float TwoLineHeight = 56;
    public float ThreeLineHeight = 84;
    public float TwoLineWidth = 700;

    /// <summary>Width each pedal group takes from its bottom corner, and the height the pair takes from the bottom.</summary>
    public float PedalSide = 340;
    public float PedalTop = 224;

    /// <summary>Widest panel of the bottom band, and what the top of the screen keeps for the hint.</summary>
    public float MidWidth = 580;
    public float TopReserve = 104;

    private SceneObject? _hint;
    private TextLabel? _label;

    // The stage's notices placed from the top of the screen, with the place their stage gives them.
    private readonly List<(TextLabel Label, float Y)> _notices = [];

    protected override void OnUpdate()
    {
        var canvas = Runtime.Ui.CanvasSize;
        var band = Math.Max(120, canvas.X - 2 * SideRoom);
        if (TopBand is not null)
            TopBand.Width = Math.Min(TopBandMaxWidth, band);
        PlaceMidBand(canvas.X, canvas.Y);
        if (GamePlayScript.Instance is not { } game)
            return;
        if (_hint is null || !_hint.IsAlive || !(_hint.Parent?.ActiveInHierarchy ?? false))
        {
            _hint = FindHint(game);
            _label = _hint?.GetComponent<TextLabel>();
            FindNotices(_hint?.Parent);
        }

        if (_hint is null)
            return;
        var dialog = Up(game.PausePanel) || Up(game.FailPanel) || Up(game.CompletePanel);
        if (_hint.ActiveSelf == dialog)
            _hint.SetActive(!dialog);
        if (_label is not null)
        {
            _label.Width = Math.Min(HintMaxWidth, band);
            _label.Height = _label.Width >= TwoLineWidth ? TwoLineHeight : ThreeLineHeight;
            var lower = _label.Height - TwoLineHeight;
            for (var i = 0; i < _notices.Count; i++)
                _notices[i].Label.Y = _notices[i].Y + lower;
        }
    }

    private void FindNotices(SceneObject? stage)
    {
        foreach (var (label, y) in _notices)
            label.Y = y;
        _notices.Clear();
        if (stage is null)
            return;
        var labels = new List<TextLabel>();
        stage.GetComponentsInChildren(labels);
        foreach (var label in labels)
        {
            if (label != _label && label.Anchor == Anchor.Top && !OnPanel(label.SceneObject))
                _notices.Add((label, label.Y));
        }
    }

    private static bool OnPanel(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Panel>() is not null)
                return true;
        }

        return false;
    }

    private void PlaceMidBand(float width, float height)
    {
        if (MidBand is null)
            return;
        var between = width - 2 * PedalSide;
        if (between >= MidWidth + 2 * UiSystem.FitMargin)
        {
            MidBand.Y = 0;
            MidBand.Width = between;
            MidBand.Height = Math.Max(0, height - TopReserve);
        }
        else
        {
            MidBand.Y = -PedalTop;
            MidBand.Width = width;
            MidBand.Height = Math.Max(0, height - PedalTop - TopReserve);
        }
    }

    private static bool Up(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static SceneObject? FindHint(GamePlayScript game)
    {
        if (game.PlayingStage() is not { } stage)
            return null;
        for (var j = 0; j < stage.ChildCount; j++)
        {
            if (stage.GetChild(j).Name == HintName)
                return stage.GetChild(j);
        }

        return null;
    }
}
