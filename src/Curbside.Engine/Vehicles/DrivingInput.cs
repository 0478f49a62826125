namespace Curbside.Engine.Vehicles;

/// <summary>What the driver asks of the car this step: pedals 0 … 1, steering −1 (left) … 1 (right).</summary>
public readonly record struct DrivingInput(float Gas, float Brake, float Steer, bool Handbrake)
{
    public static DrivingInput None => default;

    public bool IsIdle => Gas <= 0.01f && Brake <= 0.01f && !Handbrake;
}
