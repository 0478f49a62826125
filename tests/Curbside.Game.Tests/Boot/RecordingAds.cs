/*
 * Stands in for the ads service and turns calls into lines of text in one ordered list, so a test
 * can compare a whole sequence of calls. The interstitials and banners it creates write into that
 * same list through their owner, which keeps their order relative to the service's own calls.
 * Nothing is loaded by itself: a test picks an ad from Interstitials and sets its Loaded flag.
 */
using Curbside.Engine.Ads;

namespace Curbside.Game.Tests.Boot;

/// <summary>An ads service that writes down every call, with interstitials whose loaded state the test sets.</summary>
internal sealed class RecordingAds : IAdService
{
    public List<string> Calls { get; } = [];

    public List<Interstitial> Interstitials { get; } = [];

    public void Initialise(string appId) => Calls.Add("initialise " + appId);

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        Calls.Add($"create banner {adUnitId} {size.Width}x{size.Height} {position}");
        return new Banner(this);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        // Numbers come from the count before the ad is added, so they start at 1: the first ad is
        // #1 at index 0.
        var ad = new Interstitial(this, Interstitials.Count + 1);
        Interstitials.Add(ad);
        Calls.Add($"create interstitial {adUnitId} #{ad.Number}");
        return ad;
    }

    public AdRequest DefaultRequest()
    {
        Calls.Add("default request");
        return AdRequest.Default;
    }

    public sealed class Interstitial(RecordingAds owner, int number) : IInterstitialAd
    {
        public int Number => number;

        public bool Loaded { get; set; }

        public bool LoadAsked { get; private set; }

        public int Shows { get; private set; }

        public void Load(AdRequest request)
        {
            // Only the request is noted; Loaded stays as it was, so a test can hold an ad in the
            // state between asking and having.
            LoadAsked = true;
            owner.Calls.Add($"load interstitial #{number}");
        }

        /// <summary>
        /// Leaves no line in Calls, so polling for readiness does not disturb a compared sequence.
        /// </summary>
        public bool IsLoaded() => Loaded;

        public void Show()
        {
            Shows++;
            owner.Calls.Add($"show interstitial #{number}");
        }
    }

    private sealed class Banner(RecordingAds owner) : IBannerAd
    {
        public void Load(AdRequest request) => owner.Calls.Add("load banner");

        public void Show() => owner.Calls.Add("show banner");

        public void Hide() => owner.Calls.Add("hide banner");
    }
}
