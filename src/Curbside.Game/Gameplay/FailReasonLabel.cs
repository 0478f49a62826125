using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Outcome;

namespace Curbside.Game.Gameplay;

/// <summary>Tells the player on the fail panel what failed the stage: the crashes or the clock.</summary>
public sealed class FailReasonLabel : Component
{
    public const string CrashesText = "Three crashes - take it slower and try again";
    public const string TimeText = "Time is up - try again";

    public TextLabel? Label;

    private string _shown = "";

    protected override void OnEnabled() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var reason = LevelFail.Instance?.FailReason ?? "";
        if (Label is null || reason == _shown || reason.Length == 0)
            return;
        _shown = reason;
        Label.Text = reason == "time" ? TimeText : CrashesText;
    }
}
