using Curbside.Game.Progress;

namespace Curbside.Game.StageKit;

/// <summary>
/// The difficulty curve the forty stages follow: the goal bay's spare width on each side of its car
/// falls evenly from car 1's first stage to car 8's last, and a timed stage's clock is set so the
/// planner needs a quarter to two fifths of it (a careful player two to three times as long).
/// </summary>
public static class StageCurve
{
    public const float FirstSpare = 0.80f;
    public const float LastSpare = 0.35f;

    /// <summary>How far a stage's spare width may sit from its place on the curve, metres.</summary>
    public const float SpareTolerance = 0.04f;

    public const double LeastClockShare = 0.25;
    public const double MostClockShare = 0.40;

    /// <summary>How far the planner's share may stray past the band, for its own small changes.</summary>
    public const double ClockTolerance = 0.02;

    /// <summary>The spare width on each side of the goal bay that stage <paramref name="code"/> should leave its car.</summary>
    public static float Spare(int code)
    {
        var index = 5 * (code / 10 - 1) + (code % 10 - 1);
        return FirstSpare + (LastSpare - FirstSpare) * index / (StageCodes.All.Count - 1);
    }

    /// <summary>The share of a timed stage's clock that a run of <paramref name="seconds"/> uses.</summary>
    public static double ClockShare(int code, double seconds) => seconds / (StageCodes.Minutes(code) * 60.0);

    /// <summary>Whether a run that used <paramref name="share"/> of the clock is on the curve.</summary>
    public static bool ClockOnCurve(double share) => share >= LeastClockShare - ClockTolerance && share <= MostClockShare + ClockTolerance;
}
