namespace Curbside.Game.Gameplay;

/// <summary>Why the goal bay is not counting the car, as the hint tells the player.</summary>
public enum ParkingReason
{
    /// <summary>Counted: the car lies wholly inside the lines, and the middle of its trailer too.</summary>
    Parked,

    /// <summary>Nowhere near the bay: nothing to say.</summary>
    Away,

    FrontOver,
    RearOver,
    TooFarLeft,
    TooFarRight,

    /// <summary>A corner is over a line only because the car stands askew; straight, it would fit.</summary>
    NotSquare,

    /// <summary>The car is in, but the middle of the trailer it tows is not.</summary>
    TrailerOut,

    /// <summary>Wholly inside the lines of another bay.</summary>
    WrongBay,
}
