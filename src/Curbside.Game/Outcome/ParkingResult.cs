using System.Numerics;

namespace Curbside.Game.Outcome;

/// <summary>
/// How a stage was finished: how far the car sat from the bay's centre line, how far it was
/// turned off the bay's axis, the crashes on the way, the time taken, and the stars that earns.
/// </summary>
public readonly record struct ParkingResult(float Offset, float Angle, int Crashes, double Seconds, int Stars)
{
    /// <summary>Within this distance of the centre line, metres, the car counts as square in the bay.</summary>
    public const float SquareOffset = 0.25f;

    /// <summary>Within this angle of the bay's axis, degrees, the car counts as square in the bay.</summary>
    public const float SquareAngle = 3f;

    /// <summary>Whether a car this far off the centre line and turned this far off the axis sits square in the bay.</summary>
    public static bool IsSquare(float offset, float angle) => offset <= SquareOffset && angle <= SquareAngle;

    /// <summary>
    /// One star each for no crash, for parking square and for beating the stage's par time;
    /// finishing at all is worth one star even when none of them was earned.
    /// </summary>
    public static int StarsFor(int crashes, float offset, float angle, double seconds, double parSeconds)
    {
        var stars = 0;
        if (crashes <= 0)
            stars++;
        if (IsSquare(offset, angle))
            stars++;
        if (seconds <= parSeconds)
            stars++;
        return Math.Max(1, stars);
    }

    /// <summary>
    /// The car's pose measured in the bay's frame (the bay runs along its local Z): the sideways
    /// distance of the car's centre from the centre line, and the angle between the car's length
    /// and the bay's axis, whichever way round the car went in (0 … 90°).
    /// </summary>
    public static (float Offset, float Angle) Measure(Vector3 carPosition, Quaternion carRotation, Vector3 bayPosition, Quaternion bayRotation)
    {
        var toBay = Quaternion.Inverse(bayRotation);
        var local = Vector3.Transform(carPosition - bayPosition, toBay);
        var forward = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, carRotation), toBay);
        var along = MathF.Abs(forward.Z);
        var across = MathF.Abs(forward.X);
        var angle = along + across < 1e-6f ? 90f : MathF.Atan2(across, along) * (180f / MathF.PI);
        return (MathF.Abs(local.X), angle);
    }
}
