using System.Numerics;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// One car's build and handling, read from <c>content/cars/carN.json</c>. Lengths in metres,
/// masses in kilograms, forces in newtons, speeds in metres per second. The car's origin is
/// on the ground, in the middle of its footprint; it faces −Z.
/// </summary>
public sealed class CarSpec
{
    // Looks
    public string Name { get; set; } = "";
    public CarStyle Style { get; set; } = CarStyle.Sedan;
    public Color Paint { get; set; } = new(200, 40, 40);
    public Color Trim { get; set; } = new(30, 30, 34);
    public int Price { get; set; }

    // Build
    public float Length { get; set; } = 4.4f;
    public float Width { get; set; } = 1.8f;
    public float Height { get; set; } = 1.45f;
    public float Wheelbase { get; set; } = 2.7f;
    public float TrackWidth { get; set; } = 1.55f;
    public float WheelRadius { get; set; } = 0.33f;
    public float WheelWidth { get; set; } = 0.22f;
    public float GroundClearance { get; set; } = 0.16f;
    public bool CanTow { get; set; }

    // Handling
    public float Mass { get; set; } = 1400f;
    public float DriveForce { get; set; } = 7000f;
    public float BrakeForce { get; set; } = 12000f;
    public float TopSpeed { get; set; } = 16f;
    public float ReverseTopSpeed { get; set; } = 5f;
    public float SteerLockDegrees { get; set; } = 35f;
    public float Grip { get; set; } = 1.0f;
    public float SuspensionStiffness { get; set; } = 33000f;
    public float SuspensionDamping { get; set; } = 3000f;
    public float SuspensionRest { get; set; } = 0.35f;

    /// <summary>Height of the centre of mass above the ground; higher rolls and pitches more.</summary>
    public float CenterOfMassHeight { get; set; } = 0.45f;

    /// <summary>Which axle the engine drives.</summary>
    public DriveWheels DriveWheels { get; set; } = DriveWheels.Rear;

    /// <summary>How fast the wheel turns from centre to full lock at walking pace, in locks per second.</summary>
    public float SteerSpeed { get; set; } = 2.2f;

    // Cameras: chase offset behind and above the car (car frame, +Z is behind), top view height.
    public Vector3 ChaseOffset { get; set; } = new(0, 2.6f, 7f);
    public float TopViewHeight { get; set; } = 16f;
}
