namespace Curbside.Engine.Vehicles;

/// <summary>Body shapes the renderer knows how to build.</summary>
public enum CarStyle
{
    Hatchback,
    Sedan,
    Suv,
    Sports,
    Van,
    Pickup,
    Truck,
    Limousine,
}
