/*
 * Holds a ready time and a shown flag that the service's layer polls through OnScreen, so Show may
 * come before the load finishes.
 */
using Curbside.Engine.Ads;

namespace Curbside.Game.Ads;

/// <summary>A house banner: visible once shown and loaded, until hidden.</summary>
internal sealed class HouseAdBanner(HouseAds service, BannerSize size, BannerPosition position) : IBannerAd
{
    /// <summary>
    /// The clock never reaches infinity, so an unfilled load stays hidden.
    /// </summary>
    private double _readyAt = double.PositiveInfinity;
    private bool _shown;

    public BannerSize Size => size;

    public BannerPosition Position => position;

    public bool OnScreen => _shown && service.Enabled && service.Now >= _readyAt;

    public void Load(AdRequest request) => _readyAt = service.BannerReadyTime();

    public void Show()
    {
        _shown = true;
        service.BannerShown();
    }

    public void Hide() => _shown = false;
}
