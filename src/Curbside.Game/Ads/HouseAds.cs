using Curbside.Engine;
using Curbside.Engine.Ads;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Game.Progress;

namespace Curbside.Game.Ads;

/// <summary>
/// The local stand-in for an ads network: house ads for the game's own cars, drawn with the
/// engine's UI on top of everything. Loads complete after <see cref="LoadDelaySeconds"/> of real
/// time. To keep ads rare, a request is filled only when no interstitial was shown in the last
/// <see cref="MinSecondsBetweenInterstitials"/> of real time, and none before
/// <see cref="FirstInterstitialAfterSeconds"/> of play; an unfilled request never loads.
/// With <see cref="Enabled"/> off nothing fills and nothing shows.
/// </summary>
public sealed class HouseAds : IAdService
{
    public const double DefaultLoadDelaySeconds = 1.5;
    public const double DefaultMinSecondsBetweenInterstitials = 180;
    public const double DefaultFirstInterstitialAfterSeconds = 180;

    private readonly GameRuntime _runtime;
    private readonly List<HouseAdBanner> _banners = [];
    private List<CarSpec>? _cars;
    private double _lastInterstitialShown = double.NegativeInfinity;
    private HouseAdLayer? _layer;
    private SceneFileLoader? _loader;
    private bool _layerBroken;

    public HouseAds(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>Off: no request fills, and an ad that already loaded is not shown.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Real seconds from a filled request to "loaded".</summary>
    public double LoadDelaySeconds { get; set; } = DefaultLoadDelaySeconds;

    /// <summary>Real seconds after an interstitial was shown during which requests go unfilled.</summary>
    public double MinSecondsBetweenInterstitials { get; set; } = DefaultMinSecondsBetweenInterstitials;

    /// <summary>Real seconds from start during which requests go unfilled: a first session of play sees no ad.</summary>
    public double FirstInterstitialAfterSeconds { get; set; } = DefaultFirstInterstitialAfterSeconds;

    /// <summary>The application identifier given at start-up (null before).</summary>
    public string? AppId { get; private set; }

    public int InterstitialsCreated { get; private set; }

    public int InterstitialsShown { get; private set; }

    /// <summary>True while a full-screen house ad covers the game.</summary>
    public bool InterstitialOnScreen => _layer is { } layer && layer.InterstitialOnScreen;

    /// <summary>True while a shown interstitial waits for its moment to cover the game.</summary>
    public bool InterstitialPending => _layer is { } layer && layer.InterstitialPending;

    /// <summary>True while a banner is visible.</summary>
    public bool BannerOnScreen => _layer is { } layer && layer.BannerOnScreen;

    internal double Now => _runtime.Clock.RealTime;

    public void Initialise(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new HouseAdBanner(this, size, position);
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        InterstitialsCreated++;
        return new HouseAdInterstitial(this);
    }

    public AdRequest DefaultRequest() => AdRequest.Default;

    /// <summary>When a load asked for now would report loaded, or never.</summary>
    internal double InterstitialReadyTime() =>
        Enabled && Now >= FirstInterstitialAfterSeconds && Now - _lastInterstitialShown >= MinSecondsBetweenInterstitials
            ? Now + LoadDelaySeconds
            : double.PositiveInfinity;

    internal double BannerReadyTime() => Enabled ? Now + LoadDelaySeconds : double.PositiveInfinity;

    internal void Present()
    {
        _lastInterstitialShown = Now;
        var cars = Cars();
        // Car 1 is free; the ads show the cars there are to buy.
        var forSale = cars.Count > 1 ? cars.Count - 1 : cars.Count;
        var car = cars.Count > 0 ? cars[cars.Count - forSale + InterstitialsShown % forSale] : null;
        InterstitialsShown++;
        Layer()?.ShowInterstitial(car);
        _runtime.Events.Emit("ad", new { kind = "interstitial" });
    }

    internal void BannerShown() => Layer();

    /// <summary>The banner that should be on screen this frame, if any.</summary>
    internal HouseAdBanner? VisibleBanner()
    {
        for (var i = _banners.Count - 1; i >= 0; i--)
        {
            if (_banners[i].OnScreen)
                return _banners[i];
        }

        return null;
    }

    // Built on first use, so a game that never shows an ad has no extra objects. A broken prefab
    // is reported once and shows no ads.
    private HouseAdLayer? Layer()
    {
        if (_layer is { SceneObject.IsAlive: true })
            return _layer;
        if (_layerBroken)
            return null;
        try
        {
            _loader ??= new SceneFileLoader(_runtime.ContentRoot, new ComponentTypes([typeof(GameRuntime).Assembly, typeof(HouseAds).Assembly]));
            var root = _loader.Instantiate(HouseAdLayer.Prefab);
            _layer = root.GetComponent<HouseAdLayer>() ?? throw new SceneLoadException($"{HouseAdLayer.Prefab}: no HouseAdLayer on its root");
        }
        catch (SceneLoadException e)
        {
            _layerBroken = true;
            _runtime.Platform.Log($"house ads: {e.Message}; no ads are shown");
            return null;
        }

        _layer.Service = this;
        _runtime.Scenes.Persistent.AddRoot(_layer.SceneObject);
        return _layer;
    }

    private List<CarSpec> Cars()
    {
        if (_cars is not null)
            return _cars;
        _cars = [];
        for (var i = 1; i <= Roster.Cars; i++)
        {
            try
            {
                _cars.Add(CarSpecs.Load(_runtime.ContentRoot, $"cars/car{i}"));
            }
            catch (SceneLoadException)
            {
                // A car without a spec simply gets no ad; the game reports the file where it needs it.
            }
        }

        return _cars;
    }
}
