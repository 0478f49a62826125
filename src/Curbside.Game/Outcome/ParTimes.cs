namespace Curbside.Game.Outcome;

/// <summary>
/// The time a stage's third star asks for, in seconds from the start: about one and a half times
/// what a tidy drive (the autopilot's) took when the stage was last looked at, and within a
/// countdown's limit. A redesigned stage needs its par looked at again.
/// </summary>
public static class ParTimes
{
    /// <summary>A stage missing from the table: an open lot with the bay in sight.</summary>
    public const int OpenLot = 30;

    public static int Seconds(int code) => code switch
    {
        11 => 25,
        12 => 35,
        13 => 55,
        14 => 50,
        15 => 45,
        21 => 30,
        22 => 80,
        23 => 40,
        24 => 50,
        25 => 70,
        31 => 50,
        32 => 50,
        33 => 30,
        34 => 60,
        35 => 80,
        41 => 100,
        42 => 50,
        43 => 40,
        44 => 40,
        45 => 40,
        51 => 45,
        52 => 65,
        53 => 40,
        54 => 45,
        55 => 40,
        61 => 60,
        62 => 65,
        63 => 50,
        64 => 50,
        65 => 45,
        71 => 130,
        72 => 90,
        73 => 85,
        74 => 95,
        75 => 50,
        81 => 55,
        82 => 50,
        83 => 60,
        84 => 75,
        85 => 85,
        _ => OpenLot,
    };
}
