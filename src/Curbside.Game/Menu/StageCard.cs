using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Progress;

namespace Curbside.Game.Menu;

/// <summary>Fills a stage button's labels from its button name: the stage number and, on timed stages, the minutes.</summary>
public sealed class StageCard : Component
{
    public TextLabel? Number;

    public TextLabel? Timer;

    public SceneObject? TimerIcon;

    protected override void OnCreated()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button is null || !StageCodes.TryParseName(button.ButtonName, out var car, out var stage))
            return;
        if (Number is not null)
            Number.Text = stage.ToString(CultureInfo.InvariantCulture);
        var minutes = StageCodes.Minutes(StageCodes.Code(car, stage));
        if (Timer is not null)
        {
            Timer.Text = minutes > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{minutes}:00 limit")
                : "No time limit";
        }

        TimerIcon?.SetActive(minutes > 0);
    }
}
