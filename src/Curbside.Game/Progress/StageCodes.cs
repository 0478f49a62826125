namespace Curbside.Game.Progress;

/// <summary>
/// Stage codes are 10 × car number + stage number (11 … 85). Thirteen of them are timed; their
/// launch writes the countdown minutes under "TimeSaver".
/// </summary>
public static class StageCodes
{
    /// <summary>The forty stage codes in ascending order.</summary>
    public static readonly IReadOnlyList<int> All = [.. Enumerable.Range(1, 8).SelectMany(c => Enumerable.Range(1, 5).Select(s => 10 * c + s))];

    public static int Code(int car, int stage) => 10 * car + stage;

    /// <summary>Countdown minutes of a timed stage, or 0 for an untimed one (or no stage at all).</summary>
    public static int Minutes(int code) => code switch
    {
        41 => 2,
        42 => 1,
        43 => 1,
        44 => 2,
        45 => 1,
        71 => 3,
        72 => 4,
        73 => 2,
        74 => 2,
        75 => 1,
        81 => 2,
        82 => 1,
        84 => 2,
        _ => 0,
    };

    public static bool IsTimed(int code) => Minutes(code) > 0;

    /// <summary>"Car", car, "Stage", stage, "Unlock": 1 opens that stage.</summary>
    public static string UnlockKey(int car, int stage) => $"Car{car}Stage{stage}Unlock";

    /// <summary>The menu button, and the parking spot tag, of a stage: "Car3Stage4".</summary>
    public static string Name(int car, int stage) => $"Car{car}Stage{stage}";

    /// <summary>Reads a stage button name ("Car3Stage4") back into its car and stage.</summary>
    public static bool TryParseName(string name, out int car, out int stage)
    {
        car = stage = 0;
        if (name is not { Length: 10 } || !name.StartsWith("Car", StringComparison.Ordinal) || name.AsSpan(4, 5) is not "Stage")
            return false;
        car = name[3] - '0';
        stage = name[9] - '0';
        if (car is >= 1 and <= 8 && stage is >= 1 and <= 5)
            return true;
        car = stage = 0;
        return false;
    }
}
