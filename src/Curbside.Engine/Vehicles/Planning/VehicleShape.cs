namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// What the planner knows of a car: its footprint about the rear axle (the point that follows a
/// path without side slip) and the tightest circle that axle can follow.
/// </summary>
public readonly record struct VehicleShape(float Length, float Width, float Wheelbase, float RearOverhang, float TurnRadius)
{
    // Plan well inside full lock: the lock shrinks a little with speed, the tyres slip a little,
    // and the driver needs some wheel left over to correct with.
    private const float UsableLock = 0.88f;

    /// <summary>The shape of a car built to <paramref name="spec"/> (wheels at ± half the wheelbase from its middle).</summary>
    public static VehicleShape Of(CarSpec spec)
    {
        var wheelbase = MathF.Max(0.5f, spec.Wheelbase);
        var lock_ = Math.Clamp(spec.SteerLockDegrees, 5f, 60f) * UsableLock * MathF.PI / 180f;
        var length = MathF.Max(spec.Length, wheelbase);
        return new VehicleShape(length, spec.Width, wheelbase, (length - wheelbase) / 2f, wheelbase / MathF.Tan(lock_));
    }

    /// <summary>The trailer it tows, if any.</summary>
    public TrailerShape? Trailer { get; init; }

    /// <summary>From the rear axle forward to the middle of the body, metres.</summary>
    public float CentreAhead => Length / 2f - RearOverhang;

    /// <summary>The rear-axle pose of a car whose middle stands at <paramref name="centre"/>.</summary>
    public Pose2 AxleFromCentre(in Pose2 centre) => centre.Advance(-CentreAhead, 0f);

    /// <summary>The middle of the body for a rear-axle pose.</summary>
    public Pose2 CentreFromAxle(in Pose2 axle) => axle.Advance(CentreAhead, 0f);
}
