namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 1, stage 4.</summary>
public sealed class Car1Stage4Trigger : FuelStopWithSpotTrigger
{
}
