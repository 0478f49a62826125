namespace Curbside.Game.Progress;

/// <summary>
/// One stage: its car (1 … 8) and its number within the car (1 … 5). Everything the game names a
/// stage by comes from here: the stage code (10 × car + stage), the spot tag and menu button
/// ("Car3Stage4"), the unlock key, the countdown minutes and the reward tier.
/// </summary>
public readonly record struct StageId(int Car, int Stage)
{
    /// <summary>A stage of the roster (not a default or out-of-range value).</summary>
    public bool IsValid => Roster.IsCar(Car) && Roster.IsStage(Stage);

    /// <summary>10 × car + stage: 11 … 85.</summary>
    public int Code => 10 * Car + Stage;

    /// <summary>The menu button and the parking spot tag: "Car3Stage4".</summary>
    public string Name => $"Car{Car}Stage{Stage}";

    /// <summary>"Car", car, "Stage", stage, "Unlock": 1 opens this stage (stage 1 of a car is always open).</summary>
    public string UnlockKey => $"Car{Car}Stage{Stage}Unlock";

    /// <summary>Countdown minutes of a timed stage, 0 for an untimed one.</summary>
    public int Minutes => Code switch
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

    public bool IsTimed => Minutes > 0;

    /// <summary>The tier of the coins a completion pays (200 × tier): the stage number, except cars 4 and 8 pay the lowest.</summary>
    public int RewardTier => Car is 4 or 8 ? 1 : Stage;

    /// <summary>The last stage of its car opens nothing.</summary>
    public bool IsLastOfCar => Stage >= Roster.StagesPerCar;

    /// <summary>The next stage of the same car (check <see cref="IsLastOfCar"/> first).</summary>
    public StageId Next => new(Car, Stage + 1);

    /// <summary>The stage of a code 11 … 85; false for anything else (0, 10, 16, 90 …).</summary>
    public static bool TryFromCode(int code, out StageId id)
    {
        id = new StageId(code / 10, code % 10);
        if (code > 0 && id.IsValid)
            return true;
        id = default;
        return false;
    }

    /// <summary>Reads a stage button name or spot tag ("Car3Stage4") back into its stage.</summary>
    public static bool TryParseName(string? name, out StageId id)
    {
        id = default;
        if (name is not { Length: 10 } || !name.StartsWith("Car", StringComparison.Ordinal) || name.AsSpan(4, 5) is not "Stage")
            return false;
        var parsed = new StageId(name[3] - '0', name[9] - '0');
        if (!parsed.IsValid)
            return false;
        id = parsed;
        return true;
    }

    public override string ToString() => Name;
}
