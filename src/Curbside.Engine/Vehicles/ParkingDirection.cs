namespace Curbside.Engine.Vehicles;

/// <summary>Which way round a car is to stand in its bay: nose in (facing the bay's forward), tail in, or whichever suits.</summary>
public enum ParkingDirection
{
    Either,
    NoseIn,
    TailIn,
}
