namespace Curbside.Game;

/// <summary>Facts about the game as a product.</summary>
public static class GameInfo
{
    public const string Title = "Curbside";

    /// <summary>The package identifier the store listing is selected by.</summary>
    public const string PackageId = "com.curbside.parking";
}
