/*
 * Hands out banners and interstitials whose methods have empty bodies, so callers get real objects
 * to call and need no null checks or separate path for running without ads.
 */
namespace Curbside.Engine.Ads;

/// <summary>No ads at all: no request ever fills, so nothing loads and nothing shows.</summary>
public sealed class NullAdService : IAdService
{
    public void Initialise(string appId)
    {
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new NoBanner();

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitial();

    public AdRequest DefaultRequest() => AdRequest.Default;

    private sealed class NoBanner : IBannerAd
    {
        public void Load(AdRequest request)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        public void Load(AdRequest request)
        {
        }

        /// <summary>
        /// Callers that poll before showing skip the ad; one that waits for true needs its own
        /// limit.
        /// </summary>
        public bool IsLoaded() => false;

        public void Show()
        {
        }
    }
}
