namespace Curbside.Game.Progress;

/// <summary>The game's cars and stages: eight cars of five stages each, forty stages in all.</summary>
public static class Roster
{
    public const int Cars = 8;

    public const int StagesPerCar = 5;

    /// <summary>The forty stages, car by car, stage by stage (ascending codes).</summary>
    public static readonly IReadOnlyList<StageId> Stages =
        [.. Enumerable.Range(1, Cars).SelectMany(c => Enumerable.Range(1, StagesPerCar).Select(s => new StageId(c, s)))];

    /// <summary>Car numbers 1 … 8.</summary>
    public static bool IsCar(int car) => car is >= 1 and <= Cars;

    /// <summary>Stage numbers 1 … 5 within one car.</summary>
    public static bool IsStage(int stage) => stage is >= 1 and <= StagesPerCar;
}
