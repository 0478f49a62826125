/*
 * Boots the game with a RecordingAds in place of its ad service and checks what AdmobManager asks
 * of it, and when. Boot starts the scene without stepping a frame, which lets the tests tell work
 * done at creation from work done in the first frame. The manager's Instance is set only in that
 * first frame, so tests that use it call Step first. The recorded calls are compared as ordered
 * text, so a changed order fails as well as a changed call.
 */
using Curbside.Game.Boot;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Boot;

public class AdmobManagerTests
{
    private static (MenuHost Game, RecordingAds Ads) Boot()
    {
        var game = MenuHost.Create();
        var ads = new RecordingAds();
        // Must be set before Start, because the manager already calls the service while the scene
        // is being created.
        game.Runtime.Ads = ads;
        Assert.True(game.Runtime.Start("Boot"));
        return (game, ads);
    }

    [Fact]
    public void Creation_StartsServiceAndRequests_FirstFrameRegistersAndCreatesBanner()
    {
        var (game, ads) = Boot();

        Assert.Equal(
            [
                "initialise " + AdBuildSettings.AppId,
                $"create interstitial {AdBuildSettings.InterstitialUnitId} #1",
                "default request",
                "load interstitial #1",
            ], ads.Calls);
        Assert.Null(AdmobManager.Instance);

        game.Host.Step();

        Assert.NotNull(AdmobManager.Instance);
        // The banner is created but neither loaded nor shown.
        Assert.Equal($"create banner {AdBuildSettings.BannerUnitId} 320x50 Top", ads.Calls[^1]);
        // Four calls at creation plus the banner make five; a load or show of the banner would
        // raise the count.
        Assert.Equal(5, ads.Calls.Count);
    }

    [Fact]
    public void HandOff_LoadsMainMenu_TwoSecondsAfterTheFirstFrame()
    {
        var (game, _) = Boot();
        game.Host.Step();
        var firstFrame = game.Runtime.Clock.FrameTime;

        Assert.True(game.Host.RunUntil(() => game.SceneName == "MainMenu", 3));

        var menuStart = game.Runtime.Events.OfType("scene").Single(e => e.GetProperty("name").GetString() == "MainMenu");
        var after = menuStart.GetProperty("t").GetDouble() - firstFrame;
        // The hand-off may never come early, but may be late by 2.5/60 s, about 0.042, as it can
        // only happen on a frame.
        Assert.InRange(after, 2.0, 2.0 + 2.5 / 60);
    }

    [Fact]
    public void Manager_OutlivesBoot_AndStaysTheOnlyOne()
    {
        var (game, ads) = Boot();
        game.Host.Step();
        var manager = AdmobManager.Instance!;
        Assert.True(game.Host.RunUntil(() => game.SceneName == "MainMenu", 3));

        // Booting again must not start a second manager or a second hand-off.
        game.Runtime.Scenes.LoadScene("Boot");
        // Longer than the two-second hand-off, so a second manager would have left Boot by the
        // time the scene name is checked.
        game.Host.Run(3);

        Assert.Same(manager, AdmobManager.Instance);
        Assert.True(manager.SceneObject.IsAlive);
        Assert.Same(game.Runtime.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Single(ads.Calls, c => c.StartsWith("initialise", StringComparison.Ordinal));
        Assert.Equal("Boot", game.SceneName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowInterstitialAd_ShowsOnlyWhenLoaded_AndAlwaysRequestsAFreshOne(bool loaded)
    {
        var (game, ads) = Boot();
        game.Host.Step();
        ads.Interstitials[0].Loaded = loaded;

        AdmobManager.Instance!.ShowInterstitialAd();
        // The second call meets interstitial #2, which was never marked as loaded, so it shows
        // nothing in either case.
        AdmobManager.Instance!.ShowInterstitialAd();

        Assert.Equal(loaded ? 1 : 0, ads.Interstitials[0].Shows);
        // One is requested at boot and one by each of the two calls, whether or not anything was
        // shown.
        Assert.Equal(3, ads.Interstitials.Count);
        Assert.All(ads.Interstitials, i => Assert.True(i.LoadAsked));
        Assert.Equal(0, ads.Interstitials[1].Shows);
        Assert.Equal("load interstitial #3", ads.Calls[^1]);
    }

    [Fact]
    public void Banner_ShowsOnlyThroughShowBannerAd()
    {
        var (game, ads) = Boot();
        game.Host.Step();
        var manager = AdmobManager.Instance!;
        // Remembers where the boot calls end, so that only calls made from here on are compared.
        var start = ads.Calls.Count;

        manager.HideBanner();
        manager.ShowBannerAd();
        manager.RequestBannerHide();

        Assert.Equal(["hide banner", "default request", "load banner", "show banner", "hide banner"], ads.Calls.Skip(start));
    }
}
