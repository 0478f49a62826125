namespace Curbside.Game.Menu;

/// <summary>Web pages the menu opens: settings of the build, always https.</summary>
public static class MenuLinks
{
    /// <summary>The maker's web site.</summary>
    public const string Site = "https://curbside.example";

    /// <summary>The store page that lists apps by their package identifier.</summary>
    public const string StoreDetails = "https://store.example/apps/details";

    public static readonly string PrivacyPolicy = Site + "/policy.html";

    // The identifier is escaped so nothing in it can change what the address means.
    public static readonly string StoreListing = StoreDetails + "?id=" + Uri.EscapeDataString(GameInfo.PackageId);
}
