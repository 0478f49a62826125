namespace Curbside.Game.Gameplay;

/// <summary>Where the car stands against its bay, for the bay's colours and the hint.</summary>
public enum BayFeedback
{
    /// <summary>Not in the bay.</summary>
    Away,

    /// <summary>In the bay, but some of the car lies over a line.</summary>
    Over,

    /// <summary>The whole car is inside the lines.</summary>
    Inside,
}
