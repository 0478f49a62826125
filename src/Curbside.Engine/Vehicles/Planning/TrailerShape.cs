using System.Numerics;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// What the planner knows of a towed trailer: where it hangs on the car, how far back its axle
/// runs, the box it sweeps and how far it may swing. The hitch angle is the car's heading less
/// the trailer's (positive: the car turned left of its trailer). Lengths are metres.
/// </summary>
/// <param name="HitchBehind">From the car's rear axle back to the hitch ball.</param>
/// <param name="AxleBehind">From the hitch ball back to the trailer's axle.</param>
/// <param name="BoxFront">From the trailer's axle forward to the front of its box.</param>
/// <param name="BoxRear">From the trailer's axle back to the rear of its box.</param>
/// <param name="Width">Across the box or the wheels, whichever is wider.</param>
/// <param name="MaxHitch">Largest hitch angle a plan may use, radians (well short of the coupling's stop, so the box never reaches the cab).</param>
public readonly record struct TrailerShape(float HitchBehind, float AxleBehind, float BoxFront, float BoxRear, float Width, float MaxHitch)
{
    // Plans keep well short of where the box would swing into the cab's corner.
    private const float PlanLimit = 35f * MathF.PI / 180f;

    // Steps of the hitch's integration along a move, metres: Runge–Kutta is as good as exact at
    // steps this short against a trailer a few metres long.
    private const float IntegrationStep = 0.25f;

    /// <summary>The trailer of <paramref name="model"/> hung on a car of <paramref name="spec"/>.</summary>
    public static TrailerShape Of(CarSpec spec, TrailerModel model, float maxHitchDegrees)
    {
        var wheelbase = MathF.Max(0.5f, spec.Wheelbase);
        var half = MathF.Max(0.5f, model.Size.Z) / 2f;
        var axle = half + MathF.Max(0f, model.TongueLength) + model.AxleOffset;
        var width = MathF.Max(model.Size.X, model.TrackWidth + model.WheelWidth);
        var limit = MathF.Min(PlanLimit, Math.Clamp(maxHitchDegrees, 5f, 170f) * MathF.PI / 180f);
        return new TrailerShape(MathF.Max(0f, spec.HitchPoint.Z - wheelbase / 2f), MathF.Max(0.5f, axle),
            half + model.AxleOffset, half - model.AxleOffset, width, limit);
    }

    /// <summary>Half the box's length.</summary>
    public float HalfLength => (BoxFront + BoxRear) / 2f;

    /// <summary>The hitch angle after the car's rear axle drives <paramref name="distance"/> metres (negative: reversing) at <paramref name="curvature"/>.</summary>
    public float Advance(float hitch, float distance, float curvature) => Advance(hitch, distance, curvature, IntegrationStep);

    /// <summary>The same in steps of at most <paramref name="step"/> metres (longer ones for a quick look).</summary>
    public float Advance(float hitch, float distance, float curvature, float step)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(distance) / step));
        var h = distance / steps;
        for (var i = 0; i < steps; i++)
        {
            // Runge–Kutta: reversing, the angle grows on its own, and a cruder step would hide how fast.
            var k1 = Rate(hitch, curvature);
            var k2 = Rate(hitch + 0.5f * h * k1, curvature);
            var k3 = Rate(hitch + 0.5f * h * k2, curvature);
            var k4 = Rate(hitch + h * k3, curvature);
            hitch += h / 6f * (k1 + 2f * k2 + 2f * k3 + k4);
        }

        return hitch;
    }

    /// <summary>How fast the hitch angle changes per metre the car's rear axle drives forwards.</summary>
    public float Rate(float hitch, float curvature) =>
        curvature - (MathF.Sin(hitch) - HitchBehind * curvature * MathF.Cos(hitch)) / AxleBehind;

    /// <summary>The car's wheel curvature that holds the hitch at <paramref name="hitch"/> (a steady circle).</summary>
    public float HoldingCurvature(float hitch) => MathF.Sin(hitch) / (AxleBehind + HitchBehind * MathF.Cos(hitch));

    /// <summary>
    /// The tightest circle the car's rear axle may drive for long with this trailer on: round it the
    /// trailer settles at three quarters of its limit. A full-lock circle would fold it further.
    /// </summary>
    public float SteadyRadius => 1f / HoldingCurvature(0.75f * MaxHitch);

    /// <summary>The trailer's axle pose (its heading the way it faces, towards the car) for the car's rear-axle pose and a hitch angle.</summary>
    public Pose2 AxlePose(in Pose2 carAxle, float hitch)
    {
        var ball = carAxle.Position - HitchBehind * carAxle.Direction;
        var heading = Pose2.WrapAngle(carAxle.Heading - hitch);
        var dir = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        var axle = ball - AxleBehind * dir;
        return new Pose2(axle.X, axle.Y, heading);
    }

    /// <summary>The car's rear-axle pose that has the trailer's axle at <paramref name="trailerAxle"/> with the given hitch angle.</summary>
    public Pose2 CarAxleFor(in Pose2 trailerAxle, float hitch)
    {
        var ball = trailerAxle.Position + AxleBehind * trailerAxle.Direction;
        var heading = Pose2.WrapAngle(trailerAxle.Heading + hitch);
        var car = ball + HitchBehind * new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        return new Pose2(car.X, car.Y, heading);
    }

    /// <summary>The middle of the trailer's box for its axle pose.</summary>
    public Pose2 BoxCentre(in Pose2 trailerAxle) => trailerAxle.Advance((BoxFront - BoxRear) / 2f, 0f);
}
