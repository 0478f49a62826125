namespace Curbside.Game.Progress;

/// <summary>
/// Stage codes are 10 × car number + stage number (11 … 85). Thirteen of them are timed; their
/// launch writes the countdown minutes under "TimeSaver". Helpers by code over <see cref="StageId"/>.
/// </summary>
public static class StageCodes
{
    /// <summary>The forty stage codes in ascending order.</summary>
    public static readonly IReadOnlyList<int> All = [.. Roster.Stages.Select(s => s.Code)];

    public static int Code(int car, int stage) => new StageId(car, stage).Code;

    /// <summary>Countdown minutes of a timed stage, or 0 for an untimed one (or no stage at all).</summary>
    public static int Minutes(int code) => StageId.TryFromCode(code, out var id) ? id.Minutes : 0;

    public static bool IsTimed(int code) => Minutes(code) > 0;

    /// <summary>"Car", car, "Stage", stage, "Unlock": 1 opens that stage.</summary>
    public static string UnlockKey(int car, int stage) => new StageId(car, stage).UnlockKey;

    /// <summary>The menu button, and the parking spot tag, of a stage: "Car3Stage4".</summary>
    public static string Name(int car, int stage) => new StageId(car, stage).Name;

    /// <summary>Reads a stage button name ("Car3Stage4") back into its car and stage.</summary>
    public static bool TryParseName(string name, out int car, out int stage)
    {
        var ok = StageId.TryParseName(name, out var id);
        (car, stage) = (id.Car, id.Stage);
        return ok;
    }
}
