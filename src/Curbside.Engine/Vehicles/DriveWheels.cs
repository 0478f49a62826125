namespace Curbside.Engine.Vehicles;

/// <summary>The driven axle.</summary>
public enum DriveWheels
{
    Rear,
    Front,
    All,
}
