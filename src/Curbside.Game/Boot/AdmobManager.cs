using Curbside.Engine.Ads;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Boot;

/// <summary>
/// Starts the ads service at boot, hands over to the menu two seconds after its first frame, and
/// serves interstitials and the banner for the rest of the process (its object persists).
/// </summary>
public sealed class AdmobManager : Component
{
    private IBannerAd? bannerView;

    private IInterstitialAd? interstitialAd;

    private string AppID = AdBuildSettings.AppId;

    private string bannerID = AdBuildSettings.BannerUnitId;

    private string interstitialID = AdBuildSettings.InterstitialUnitId;

    public static AdmobManager? Instance;

    private IAdService Ads => Runtime.Ads;

    protected override void OnCreated()
    {
        Ads.Initialise(AppID);
        RequestInterstitial();
    }

    protected override void OnFirstFrame()
    {
        Instance = this;
        bannerView = Ads.CreateBanner(bannerID, BannerSize.Standard, BannerPosition.Top);
        Invoke("NextScene", 2f);
    }

    /// <summary>Replaces the current interstitial with a new one and starts loading it.</summary>
    public void RequestInterstitial()
    {
        interstitialAd = Ads.CreateInterstitial(interstitialID);
        var request = Ads.DefaultRequest();
        interstitialAd.Load(request);
    }

    /// <summary>Shows the interstitial if it has loaded; always ends with a fresh request.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
            interstitialAd.Show();
        RequestInterstitial();
    }

    public void RequestBanner()
    {
        var request = Ads.DefaultRequest();
        bannerView?.Load(request);
        bannerView?.Show();
    }

    public void ShowBannerAd() => RequestBanner();

    public void RequestBannerHide() => bannerView?.Hide();

    public void HideBanner() => RequestBannerHide();

    public void NextScene() => Scenes.LoadScene("MainMenu");
}
