namespace Curbside.Game.Outcome;

/// <summary>
/// The time a stage's third star asks for, in seconds from the start: about one and a half times
/// what a tidy drive takes, and never more than three quarters of a countdown.
/// </summary>
public static class ParTimes
{
    /// <summary>Stages still to be designed are open lots with the bay in sight.</summary>
    public const int OpenLot = 30;

    public static int Seconds(int code) => code switch
    {
        11 => 25,
        12 => 30,
        21 => 25,
        22 => 55,
        31 => 30,
        32 => 40,
        41 => 45,
        42 => 45,
        51 => 50,
        52 => 35,
        61 => 60,
        62 => 60,
        71 => 55,
        72 => 60,
        81 => 35,
        82 => 35,
        _ => OpenLot,
    };
}
