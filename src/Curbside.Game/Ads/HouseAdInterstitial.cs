/*
 * Turns a load into a ready time on the service's clock, which IsLoaded compares with the current
 * time.
 */
using Curbside.Engine.Ads;

namespace Curbside.Game.Ads;

/// <summary>One full-screen house ad; it can be shown once.</summary>
internal sealed class HouseAdInterstitial(HouseAds service) : IInterstitialAd
{
    private double _readyAt = double.PositiveInfinity;
    private bool _shown;

    public void Load(AdRequest request) => _readyAt = service.InterstitialReadyTime();

    public bool IsLoaded() => !_shown && service.Enabled && service.Now >= _readyAt;

    public void Show()
    {
        if (!IsLoaded())
            return;
        // Never reset, so loading again cannot make this ad showable twice.
        _shown = true;
        service.Present();
    }
}
