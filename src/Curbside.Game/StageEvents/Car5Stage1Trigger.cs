namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 5, stage 1.</summary>
public sealed class Car5Stage1Trigger : FuelStopWithSpotTrigger
{
}
