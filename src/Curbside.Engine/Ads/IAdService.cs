namespace Curbside.Engine.Ads;

/// <summary>
/// Where ads come from. Fill is the service's own business: a load may never complete, and the
/// caller only learns that by polling <see cref="IInterstitialAd.IsLoaded"/>.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service for an application; nothing is awaited.</summary>
    void Initialise(string appId);

    /// <summary>A banner for an ad unit, neither loaded nor shown.</summary>
    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>A new, unloaded full-screen ad for an ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A request with no targeting or extra options.</summary>
    AdRequest DefaultRequest();
}
