namespace Curbside.Game.Boot;

/// <summary>
/// The identifiers the ads network issues for this app. These are placeholders for the house-ad
/// stand-in; a release build swaps in the issued values. Never shown to the player.
/// </summary>
public static class AdBuildSettings
{
    public const string AppId = "curbside-app-placeholder";

    public const string BannerUnitId = "curbside-banner-placeholder";

    public const string InterstitialUnitId = "curbside-interstitial-placeholder";
}
