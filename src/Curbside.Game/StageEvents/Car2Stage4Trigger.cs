namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 2, stage 4.</summary>
public sealed class Car2Stage4Trigger : FuelStopWithSpotTrigger
{
}
