namespace Curbside.Game.Outcome;

/// <summary>One row of the spot table: the key a stay in the spot opens (none for stage 5) and its reward tier.</summary>
public readonly record struct ParkingSpot(string Tag, int Car, int Stage, string? UnlockKey, int Tier)
{
    /// <summary>Stage code of the spot: 10 × car + stage.</summary>
    public int Code => 10 * Car + Stage;
}
