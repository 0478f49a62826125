namespace Curbside.Game.Progress;

/// <summary>The coin balance is a 32-bit integer in the save; a reward stops at the top instead of wrapping to a debt.</summary>
public static class Coins
{
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, int.MinValue, int.MaxValue);
}
