namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 6, stage 4.</summary>
public sealed class Car6Stage4Trigger : FuelStopDragFirstTrigger
{
}
