namespace Curbside.Game.Progress;

/// <summary>
/// The names of the game's keys in the preferences store. A missing key reads 0; flags are tested
/// for equality with 1. Stage unlock keys come from <see cref="StageId.UnlockKey"/>.
/// </summary>
public static class PrefKeys
{
    /// <summary>The coin balance.</summary>
    public const string Coins = "Coins";

    /// <summary>Car number 1 … 8 of the car on show in the showroom (and the car to drive).</summary>
    public const string Car = "Car";

    /// <summary>The stage code of the stage to play.</summary>
    public const string StageCode = "CarNumStageNum";

    /// <summary>Countdown minutes of the last timed stage launched.</summary>
    public const string TimeSaver = "TimeSaver";

    /// <summary>1: open the menu at the car selection.</summary>
    public const string CarSel = "CarSel";

    /// <summary>1: the player last pressed the "SoundOn" button (which mutes).</summary>
    public const string SoundOn = "SoundOn";

    /// <summary>1: the player last pressed the "SoundOff" button (which un-mutes).</summary>
    public const string SoundOff = "SoundOff";

    /// <summary>"CarLock" + car number: 1 once car 2 … 8 is bought; car 1 has none.</summary>
    public static string CarLock(int car) => "CarLock" + car;
}
