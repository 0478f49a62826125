namespace Curbside.Game.StageEvents;

/// <summary>The fuel stop of car 7, stage 5.</summary>
public sealed class Car7Stage5Trigger : FuelStopDragFirstTrigger
{
}
