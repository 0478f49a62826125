using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The visible car: the renderer builds its body from <see cref="Spec"/> and poses its wheels
/// from the state the vehicle writes here each step. A showroom car has only this.
/// </summary>
public sealed class CarModel : Component
{
    /// <summary>Content path of the car's spec, e.g. "cars/car2".</summary>
    public string Spec = "cars/car1";

    /// <summary>Wheel order: front left, front right, rear left, rear right.</summary>
    public readonly float[] WheelSpin = new float[4];

    /// <summary>Each wheel's steering as the cosine and sine of its angle (positive to the right): what drawing needs for its turn, with no angle to take apart.</summary>
    public readonly Vector2[] WheelHeading = [Vector2.UnitX, Vector2.UnitX, Vector2.UnitX, Vector2.UnitX];

    /// <summary>A wheel's steering angle, radians, positive to the right.</summary>
    public float WheelSteer(int wheel) => MathF.Atan2(WheelHeading[wheel].Y, WheelHeading[wheel].X);

    /// <summary>How far each wheel hangs below its rest position (negative when compressed), metres.</summary>
    public readonly float[] WheelDrop = new float[4];

    public bool BrakeLights;

    public bool ReverseLights;
}
