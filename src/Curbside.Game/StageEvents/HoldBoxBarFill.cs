using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.StageEvents;

/// <summary>Fills a hold box's bar as its wait runs down: empty with 4 s to go, full at 0.</summary>
public sealed class HoldBoxBarFill : Component
{
    public ProgressBar? Bar;

    protected override void OnUpdate() => Bar?.ShowRunDown(Car4Stage4Trigger.Ttime, Car4Stage4Trigger.HoldSeconds);
}
