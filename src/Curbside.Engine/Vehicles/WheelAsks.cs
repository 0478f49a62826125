using System.Runtime.CompilerServices;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// What a car asks of each of its four wheels for one step (see <see cref="WheelRig.Step"/>): the
/// steering's cosine and sine, the drive impulse (N·s), the braking force (N), the tyre's grip and
/// the share of the sideways slip it takes out. Kept inline, so the car fills it on its stack and
/// the wheels read each ask as one vector.
/// </summary>
internal struct WheelAsks
{
    public Four SteerCos;
    public Four SteerSin;
    public Four Drive;
    public Four Brake;
    public Four Grip;
    public Four LateralScale;

    /// <summary>Four floats, one a wheel.</summary>
    [InlineArray(4)]
    public struct Four
    {
        private float _wheel;
    }
}
