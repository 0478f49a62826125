using Curbside.Game.Progress;

namespace Curbside.Game.Outcome;

/// <summary>
/// The forty parking-spot tags "Car1Stage1" … "Car8Stage5". Stages 1 to 4 open the next stage of
/// the same car; cars 4 and 8 pay the lowest tier on every stage.
/// </summary>
public static class ParkingSpots
{
    private static readonly Dictionary<string, ParkingSpot> ByTag = Build();

    public static IReadOnlyCollection<ParkingSpot> All => ByTag.Values;

    /// <summary>Exact, case-sensitive lookup; false for any tag outside the table.</summary>
    public static bool TryGet(string tag, out ParkingSpot spot) => ByTag.TryGetValue(tag, out spot);

    /// <summary>Coins of a reward tier: 200 × tier for 1 … 5, nothing otherwise.</summary>
    public static int Coins(int tier) => tier is >= 1 and <= 5 ? 200 * tier : 0;

    private static Dictionary<string, ParkingSpot> Build()
    {
        var table = new Dictionary<string, ParkingSpot>(StringComparer.Ordinal);
        foreach (var stage in Roster.Stages)
        {
            var tag = stage.Name;
            var unlock = stage.IsLastOfCar ? null : stage.Next.UnlockKey;
            table[tag] = new ParkingSpot(tag, stage.Car, stage.Stage, unlock, stage.RewardTier);
        }

        return table;
    }
}
