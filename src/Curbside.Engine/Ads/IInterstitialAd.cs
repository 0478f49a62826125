namespace Curbside.Engine.Ads;

/// <summary>A full-screen ad shown between stages.</summary>
public interface IInterstitialAd
{
    /// <summary>Starts loading; the result is not reported.</summary>
    void Load(AdRequest request);

    /// <summary>True once an ad is ready to show.</summary>
    bool IsLoaded();

    /// <summary>Presents the ad over the game (does nothing unless loaded).</summary>
    void Show();
}
