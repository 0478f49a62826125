using Curbside.Engine;
using Curbside.Engine.Ads;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Game.Ads;
using Curbside.Game.Settings;
using Curbside.Game.Tests.Menu;

namespace Curbside.Game.Tests.Settings;

public sealed class DesktopSettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-store-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameRuntime RuntimeWithPrefsAt(string fileName)
    {
        var runtime = new GameRuntime(new NullPlatform(), new PreferencesStore(new PreferencesFile(Path.Combine(_dir, fileName), _ => { })));
        runtime.Ads = new HouseAds(runtime);
        return runtime;
    }

    [Fact]
    public void Store_LivesBesideThePreferences_AndAppliesOnLoad()
    {
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"MasterVolume\": 0.4, \"HouseAds\": false}");
        var runtime = RuntimeWithPrefsAt("preferences.json");

        var store = DesktopSettingsStore.For(runtime);

        Assert.Equal(Path.Combine(_dir, "settings.json"), store.FilePath);
        Assert.Same(store, DesktopSettingsStore.For(runtime));
        Assert.Equal(0.4f, runtime.Audio.MasterVolume);
        Assert.False(((HouseAds)runtime.Ads).Enabled);
    }

    [Fact]
    public void Store_NeverWritesOverTheSavedGame_EvenWhenItIsCalledSettingsJson()
    {
        var runtime = RuntimeWithPrefsAt("settings.json");
        runtime.Prefs.SetInt("Coins", 500);
        runtime.Prefs.Save();

        DesktopSettingsStore.For(runtime).Update(s => s with { Fullscreen = true });

        Assert.Equal(Path.Combine(_dir, "desktop-settings.json"), DesktopSettingsStore.For(runtime).FilePath);
        Assert.Contains("\"Coins\"", File.ReadAllText(Path.Combine(_dir, "settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Update_AppliesSavesAndTells_ButNeverTouchesThePreferences()
    {
        var runtime = RuntimeWithPrefsAt("preferences.json");
        var store = DesktopSettingsStore.For(runtime);
        DesktopSettings? told = null;
        store.Changed += s => told = s;

        store.Update(s => s with { MasterVolume = 1.7f, Fullscreen = true });

        Assert.Equal(1f, store.Current.MasterVolume);
        Assert.True(told!.Fullscreen);
        Assert.True(new DesktopSettingsFile(store.FilePath!, _ => { }).Load().Fullscreen);
        Assert.Empty(runtime.Prefs.Values);
        Assert.False(runtime.Prefs.IsDirty);
    }

    [Fact]
    public void Store_WithoutPreferencesFile_KeepsSettingsInMemory()
    {
        var game = MenuHost.Create();

        var store = DesktopSettingsStore.For(game.Runtime);
        store.Update(s => s with { MasterVolume = 0.2f });

        Assert.Null(store.FilePath);
        Assert.Equal(0.2f, game.Runtime.Audio.MasterVolume);
    }
}
