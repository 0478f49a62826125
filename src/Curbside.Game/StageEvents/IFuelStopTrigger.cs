namespace Curbside.Game.StageEvents;

/// <summary>A stage's fuel stop, asked by the hint line whether the car has stopped short of it.</summary>
public interface IFuelStopTrigger
{
    /// <summary>The hint to show now, or empty.</summary>
    string PullUpHint { get; }
}
