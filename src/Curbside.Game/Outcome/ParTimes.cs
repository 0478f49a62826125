namespace Curbside.Game.Outcome;

/// <summary>
/// The time a stage's third star asks for, in seconds from the start: about one and a half times
/// what a tidy drive (the autopilot's) takes, and within a countdown's limit. A test runs every
/// stage under the autopilot and fails when a stage has grown past its par, so a redesigned stage
/// gets a fresh one here.
/// </summary>
public static class ParTimes
{
    /// <summary>A stage missing from the table: an open lot with the bay in sight.</summary>
    public const int OpenLot = 30;

    public static int Seconds(int code) => code switch
    {
        11 => 25,
        12 => 35,
        13 => 90,
        14 => 25,
        15 => 55,
        21 => 30,
        22 => 70,
        23 => 40,
        24 => 25,
        25 => 25,
        31 => 35,
        32 => 50,
        33 => 30,
        34 => 75,
        35 => 100,
        41 => 65,
        42 => 50,
        43 => 25,
        44 => 25,
        45 => 25,
        51 => 45,
        52 => 40,
        53 => 25,
        54 => 25,
        55 => 25,
        61 => 60,
        62 => 80,
        63 => 25,
        64 => 25,
        65 => 25,
        71 => 65,
        72 => 90,
        73 => 25,
        74 => 25,
        75 => 25,
        81 => 35,
        82 => 50,
        83 => 25,
        84 => 25,
        85 => 25,
        _ => OpenLot,
    };
}
