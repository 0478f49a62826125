using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Progress;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keeps the stage's hint in the top band between the crash counter and the pause button, however
/// narrow the screen (a large interface size): the hint gets narrower and takes a third line
/// rather than running under them. It hides while the pause, fail or "Parked!" panel is up, where
/// it would run under the panel, half read through its dimmed backdrop.
/// </summary>
public sealed class StageHintPlacement : Component
{
    /// <summary>The name of the hint label's object in every stage.</summary>
    public const string HintName = "Hint";

    /// <summary>Room kept at each side of the band for the corner groups, reference units.</summary>
    public float SideRoom = 236;

    public float MaxWidth = 760;

    /// <summary>Height for two lines, and for three once the band is narrower than <see cref="TwoLineWidth"/>.</summary>
    public float TwoLineHeight = 56;
    public float ThreeLineHeight = 84;
    public float TwoLineWidth = 700;

    private SceneObject? _hint;
    private TextLabel? _label;

    protected override void OnUpdate()
    {
        if (GamePlayScript.Instance is not { } game)
            return;
        if (_hint is null || !_hint.IsAlive || !(_hint.Parent?.ActiveInHierarchy ?? false))
        {
            _hint = FindHint(game);
            _label = _hint?.GetComponent<TextLabel>();
        }

        if (_hint is null)
            return;
        var dialog = Up(game.PausePanel) || Up(game.FailPanel) || Up(game.CompletePanel);
        if (_hint.ActiveSelf == dialog)
            _hint.SetActive(!dialog);
        if (_label is not null)
        {
            var width = Math.Clamp(Runtime.Ui.CanvasSize.X - 2 * SideRoom, 120, MaxWidth);
            _label.Width = width;
            _label.Height = width >= TwoLineWidth ? TwoLineHeight : ThreeLineHeight;
        }
    }

    private static bool Up(SceneObject? panel) => panel is { ActiveInHierarchy: true };

    private static SceneObject? FindHint(GamePlayScript game)
    {
        for (var car = 1; car <= Roster.Cars; car++)
        {
            if (game.StageRoot(car) is not { } root)
                continue;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var stage = root.GetChild(i);
                if (!stage.ActiveInHierarchy)
                    continue;
                for (var j = 0; j < stage.ChildCount; j++)
                {
                    if (stage.GetChild(j).Name == HintName)
                        return stage.GetChild(j);
                }
            }
        }

        return null;
    }
}
