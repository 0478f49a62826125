using System.Globalization;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Game.Gameplay;
using Curbside.Game.Progress;
using Color = Curbside.Engine.Ui.Color;

namespace Curbside.Game.Menu;

/// <summary>
/// Fills a stage button's labels from its button name: the stage number, the minutes of timed
/// stages, and the best stars and time the player has reached there.
/// </summary>
public sealed class StageCard : Component
{
    public TextLabel? Number;

    public TextLabel? Timer;

    public SceneObject? TimerIcon;

    public Image? Star1;
    public Image? Star2;
    public Image? Star3;

    /// <summary>"Best 0:23" once the stage has been finished, empty before.</summary>
    public TextLabel? Best;

    public Color Earned = new(255, 210, 58);
    // Light enough to read on the card face and on its lighter hovered face alike.
    public Color Missed = new(106, 120, 144);

    protected override void OnCreated()
    {
        var button = SceneObject.GetComponent<Button>();
        if (button is null || !StageCodes.TryParseName(button.ButtonName, out var car, out var stage))
            return;
        if (Number is not null)
            Number.Text = stage.ToString(CultureInfo.InvariantCulture);
        var code = StageCodes.Code(car, stage);
        var minutes = StageCodes.Minutes(code);
        if (Timer is not null)
        {
            Timer.Text = minutes > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{minutes}:00 limit")
                : "No time limit";
            // The label sits right of the clock icon; with no icon it is centred on the card.
            if (minutes <= 0)
                Timer.X = 0;
        }

        TimerIcon?.SetActive(minutes > 0);

        var stars = 0;
        if (StageRecords.For(Runtime).TryGet(code, out var record))
        {
            stars = record.Stars;
            if (Best is not null)
                Best.Text = "Best " + GamePlayScript.FormatTime((int)record.Seconds);
        }
        else if (Best is not null)
        {
            Best.Text = "";
        }

        Image?[] row = [Star1, Star2, Star3];
        for (var i = 0; i < row.Length; i++)
        {
            if (row[i] is { } star)
                star.Color = i < stars ? Earned : Missed;
        }
    }
}
