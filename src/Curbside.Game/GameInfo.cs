using System.Reflection;

namespace Curbside.Game;

/// <summary>Facts about the game as a product.</summary>
public static class GameInfo
{
    public const string Title = "Curbside";

    /// <summary>The package identifier the store listing is selected by.</summary>
    public const string PackageId = "com.curbside.parking";

    /// <summary>The game's version as the build gives it ("0.9.0").</summary>
    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
