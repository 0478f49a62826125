using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The visible trailer, for the renderer. Frame: the object's origin is on the ground in the middle
/// of the cargo box's footprint, the trailer faces −Z (its coupler is at the front, towards the car).
/// Build fields are read once when the trailer joins the scene; the wheel state is written by
/// <see cref="Trailer"/> every physics step.
/// </summary>
public sealed class TrailerModel : Component
{
    /// <summary>Cargo box: width (X), height (Y), length (Z), metres.</summary>
    public Vector3 Size = new(2.1f, 1.6f, 4.2f);

    /// <summary>Height of the box's floor above the ground, metres.</summary>
    public float Clearance = 0.45f;

    public Color Paint = new(220, 220, 214);

    /// <summary>Drawbar from the front of the box to the coupler, metres; the coupler sits at <see cref="CouplerHeight"/>.</summary>
    public float TongueLength = 1.3f;

    public float CouplerHeight = 0.75f;

    /// <summary>Axles: 1 (two wheels) or 2 (four wheels).</summary>
    public int Axles = 1;

    /// <summary>Where the axles' middle sits along Z, metres behind the box's centre (a little behind keeps weight on the hitch).</summary>
    public float AxleOffset = 0.5f;

    /// <summary>Distance between two axles, metres.</summary>
    public float AxleSpacing = 1.0f;

    public float TrackWidth = 1.9f;

    public float WheelRadius = 0.38f;

    public float WheelWidth = 0.25f;

    /// <summary>Wheel order: left then right, front axle first. Hub positions at rest, object frame (set by <see cref="Trailer"/>).</summary>
    public Vector3[] WheelPositions = [];

    /// <summary>Rolling angle of each wheel, radians (wraps at 2π).</summary>
    public float[] WheelSpin = [];

    /// <summary>How far each wheel hangs below its rest position (negative when compressed), metres.</summary>
    public float[] WheelDrop = [];

    /// <summary>Coupler point in the object's frame.</summary>
    public Vector3 Coupler => new(0, CouplerHeight, -(Size.Z / 2f + TongueLength));

    /// <summary>Wheel count the build asks for (2 or 4).</summary>
    public int WheelCount => Axles >= 2 ? 4 : 2;
}
