/*
 * Runs the engine's HouseAds through AdmobManager and checks when an interstitial or banner fills,
 * appears and goes away. An interstitial passes several gates: a grace period after the start, a
 * minimum interval between ads, a load delay, and a wait between the show call and the screen
 * being covered. Each call to ShowInterstitialAd also requests the next ad, so the moment of one
 * call decides what a later call can show. BootToMenu lifts the grace period for tests about other
 * gates. The last test drives HouseAds directly, without the manager, to see a missing prefab
 * handled.
 */
using Curbside.Engine.Ads;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;
using Curbside.Game.Ads;
using Curbside.Game.Boot;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Boot;

/// <summary>The engine's house ads, as the game meets them through the ad manager.</summary>
public class HouseAdTests
{
    /// <summary>
    /// Boots to the main menu with an interstitial ready to show. The timings must be set before
    /// Start, because the first ad is requested during boot and would otherwise meet the grace
    /// period.
    /// </summary>
    private static (MenuHost Game, HouseAds Ads) BootToMenu(double minSecondsBetween = HouseAds.DefaultMinSecondsBetweenInterstitials)
    {
        var game = MenuHost.Create();
        var ads = Assert.IsType<HouseAds>(game.Runtime.Ads);
        ads.MinSecondsBetweenInterstitials = minSecondsBetween;
        ads.FirstInterstitialAfterSeconds = 0;
        Assert.True(game.Runtime.Start("Boot"));
        Assert.True(game.Host.RunUntil(() => game.SceneName == "MainMenu", 3));
        game.Host.Step();
        return (game, ads);
    }

    /// <summary>
    /// The ad layer lives in the persistent scene, not the active one. A missing path throws with
    /// its name, which reads better than a later null error.
    /// </summary>
    private static SceneObject Layer(MenuHost game, string path) =>
        game.Runtime.Scenes.Persistent.Find("HouseAds/" + path) ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// An event is recorded at the show call, before the ad covers the screen, so tests can count
    /// accepted ads without waiting.
    /// </summary>
    private static int AdEvents(MenuHost game) => game.Runtime.Events.OfType("ad").Count;

    [Fact]
    public void Interstitial_CoversTheGame_UntilClosed()
    {
        var (game, ads) = BootToMenu();

        AdmobManager.Instance!.ShowInterstitialAd();
        game.Host.Run(HouseAdLayer.ShowAfterSeconds + 0.05);

        Assert.True(ads.InterstitialOnScreen);
        var ad = Assert.Single(game.Runtime.Events.OfType("ad"));
        Assert.Equal("interstitial", ad.GetProperty("kind").GetString());
        // The click must fail because the ad is in the way, so the reason is checked to name the
        // ad layer and not some other cause.
        Assert.False(game.TryClick("Play", out var why));
        Assert.Contains("HouseAds", why, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(Layer(game, "Interstitial/Card/CarName").GetComponent<TextLabel>()!.Text));
        // A fresh one is already being asked for while this one is on screen.
        Assert.Equal(2, ads.InterstitialsCreated);

        game.Click("AdClose");

        Assert.False(ads.InterstitialOnScreen);
        // Play was blocked above, so this click getting through proves that the cover is really
        // gone.
        game.Click("Play");
    }

    [Fact]
    public void Escape_ClosesTheAd_AndNothingBelowIt()
    {
        var (game, ads) = BootToMenu();
        AdmobManager.Instance!.ShowInterstitialAd();
        game.Host.Run(HouseAdLayer.ShowAfterSeconds + 0.05);

        game.Press(Key.Escape);

        Assert.False(ads.InterstitialOnScreen);
        Assert.False(game.IsActive("/Ui/ExitPanel"));
        // The second press shows that Escape still works on the menu, so the first one was used up
        // by the ad.
        game.Press(Key.Escape);
        Assert.True(game.IsActive("/Ui/ExitPanel"));
    }

    [Fact]
    public void Interstitial_WaitsTwoSecondsBeforeCoveringTheScreen_AndWritesPricesAsTheGameDoes()
    {
        var (game, ads) = BootToMenu();
        AdmobManager.Instance!.ShowInterstitialAd();

        game.Host.Run(HouseAdLayer.ShowAfterSeconds - 0.1);
        Assert.False(ads.InterstitialOnScreen);
        Assert.True(ads.InterstitialPending);
        // While the ad is pending the menu must still take clicks, and this click must not cancel
        // the ad.
        game.Click("Play");

        // 0.1 s short of the delay plus 0.2 s puts the clock 0.1 s past it.
        game.Host.Run(0.2);
        Assert.True(ads.InterstitialOnScreen);
        Assert.Contains("1,000 coins", Layer(game, "Interstitial/Card/Pitch").GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Interstitial_AskedForOnAScreenThePlayerLeaves_NeverShows()
    {
        var (game, ads) = BootToMenu();
        AdmobManager.Instance!.ShowInterstitialAd();
        game.Host.Run(0.5);
        // Reloading the scene of the same name still counts as leaving, so the pending ad must be
        // dropped.
        game.Runtime.Scenes.LoadScene("MainMenu");
        game.Host.Run(HouseAdLayer.ShowAfterSeconds + 0.5);

        Assert.False(ads.InterstitialOnScreen);
        Assert.False(ads.InterstitialPending);
        game.Click("Play");
    }

    [Fact]
    public void Interstitial_NotYetLoaded_ShowsNothing_AndTheNextRequestLoads()
    {
        var game = MenuHost.Create();
        Assert.IsType<HouseAds>(game.Runtime.Ads).FirstInterstitialAfterSeconds = 0;
        Assert.True(game.Runtime.Start("Boot"));
        // One frame is enough for Instance to be set, but too short for the ad requested at boot
        // to load.
        game.Host.Step();

        AdmobManager.Instance!.ShowInterstitialAd();
        Assert.Equal(0, AdEvents(game));

        game.Host.Run(HouseAds.DefaultLoadDelaySeconds - 0.1);
        AdmobManager.Instance!.ShowInterstitialAd();
        Assert.Equal(0, AdEvents(game));

        // The wait counts from the previous call, which asked for a fresh ad; the delay starts
        // again with each request.
        game.Host.Run(HouseAds.DefaultLoadDelaySeconds + 0.1);
        AdmobManager.Instance!.ShowInterstitialAd();
        Assert.Equal(1, AdEvents(game));
    }

    [Fact]
    public void Fill_NeverBeforeTheFirstMinutesOfPlay_ThenTheNextRequestLoads()
    {
        var game = MenuHost.Create();
        var ads = Assert.IsType<HouseAds>(game.Runtime.Ads);
        Assert.True(game.Runtime.Start("Boot"));

        game.Host.Run(HouseAds.DefaultFirstInterstitialAfterSeconds - 10);
        AdmobManager.Instance!.ShowInterstitialAd();
        // Brings the clock to one second before the grace period ends, so the ad requested by the
        // next call does not fill either.
        game.Host.Run(9);
        AdmobManager.Instance!.ShowInterstitialAd();
        Assert.Equal(0, ads.InterstitialsShown);

        // Past the grace period: this request fills and the next chance shows it.
        game.Host.Run(1.1);
        AdmobManager.Instance!.ShowInterstitialAd();
        // The ad at hand was requested inside the grace period and stays empty. Only the request
        // made by this call can fill.
        Assert.Equal(0, ads.InterstitialsShown);
        game.Host.Run(HouseAds.DefaultLoadDelaySeconds + 0.1);
        AdmobManager.Instance!.ShowInterstitialAd();
        Assert.Equal(1, ads.InterstitialsShown);
        // The free car is never the one on offer.
        var free = CarSpecs.Load(game.Runtime.ContentRoot, "cars/car1").Name;
        Assert.NotEqual(free, Layer(game, "Interstitial/Card/CarName").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Fill_AllowsOneInterstitialPerInterval()
    {
        // Counting from the first show, the next calls come at about 22 s and 47 s. Requests made
        // at 0 s and 22 s fall within the 30 s interval and never fill, so the call at 47 s shows
        // nothing, but its own request does fill.
        var (game, ads) = BootToMenu(minSecondsBetween: 30);
        var manager = AdmobManager.Instance!;
        manager.ShowInterstitialAd();
        game.Host.Run(HouseAdLayer.ShowAfterSeconds + 0.05);
        game.Click("AdClose");

        // Requests made within the interval never fill, however long they wait.
        game.Host.Run(20);
        manager.ShowInterstitialAd();
        game.Host.Run(25);
        manager.ShowInterstitialAd();
        Assert.Equal(1, ads.InterstitialsShown);

        // That request came after the interval, so it loads and the next chance shows it.
        game.Host.Run(HouseAds.DefaultLoadDelaySeconds + 0.1);
        manager.ShowInterstitialAd();
        Assert.Equal(2, ads.InterstitialsShown);
        Assert.Equal(2, AdEvents(game));
    }

    [Fact]
    public void HouseAdsSetting_Off_NothingShows_NotEvenAnAdAlreadyLoaded()
    {
        var (game, ads) = BootToMenu();

        // Switched off only after boot, when an interstitial has already loaded, so the setting
        // must also hold back an ad that is ready.
        DesktopSettingsStore.For(game.Runtime).Update(s => s with { HouseAds = false });
        AdmobManager.Instance!.ShowInterstitialAd();
        game.Host.Run(10);
        AdmobManager.Instance!.ShowInterstitialAd();
        AdmobManager.Instance!.ShowBannerAd();
        game.Host.Run(3);

        Assert.False(ads.Enabled);
        Assert.Equal(0, ads.InterstitialsShown);
        Assert.False(ads.BannerOnScreen);
    }

    [Fact]
    public void Banner_IsAStripAtTheTop_ShownAndHiddenOnRequest()
    {
        var (game, ads) = BootToMenu();
        var manager = AdmobManager.Instance!;

        manager.ShowBannerAd();
        // Showing a banner also starts its load, so it reaches the screen only after the load
        // delay.
        game.Host.Run(HouseAds.DefaultLoadDelaySeconds + 0.1);

        Assert.True(ads.BannerOnScreen);
        var rect = game.Runtime.Ui.RectOf(Layer(game, "Banner").GetComponent<Panel>()!);
        // The strip runs from x 480 to 800 along the top edge, 320 by 50 like the banner the
        // manager asks for.
        Assert.Equal(new UiRect(480, 0, 320, 50), rect);

        manager.HideBanner();
        game.Host.Step();
        Assert.False(ads.BannerOnScreen);
    }

    [Fact]
    public void BrokenAdPrefab_IsReportedOnce_AndShowsNothing()
    {
        // An empty folder as content root means that the ad prefab cannot be found.
        var folder = Directory.CreateTempSubdirectory("curbside-ads-").FullName;
        try
        {
            var platform = new Engine.Platform.NullPlatform();
            var runtime = new Engine.GameRuntime(platform) { ContentRoot = folder };
            // Grace period and load delay are zero, so nothing but the missing prefab keeps the ad
            // off the screen.
            var ads = new HouseAds(runtime) { FirstInterstitialAfterSeconds = 0, LoadDelaySeconds = 0 };

            // Two attempts are needed to show that the failure is logged once and not on every
            // try.
            for (var i = 0; i < 2; i++)
            {
                var ad = ads.CreateInterstitial("unit");
                ad.Load(ads.DefaultRequest());
                ad.Show();
                // Lifts the interval before the second attempt, so that it cannot be turned away
                // for coming too soon.
                ads.MinSecondsBetweenInterstitials = 0;
            }

            Assert.False(ads.InterstitialOnScreen);
            Assert.Single(platform.LogLines, l => l.Contains("house ads", StringComparison.Ordinal) && l.Contains("HouseAds", StringComparison.Ordinal));
            // A failed load must not leave a half-built layer behind in the persistent scene.
            Assert.Empty(runtime.Scenes.Persistent.Roots);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
