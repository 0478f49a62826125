/*
 * Tests how DesktopSettingsStore ties settings to a running game: where its file lies, when values
 * take effect and what gets saved. DesktopSettingsStore.For creates the store for a runtime, loads
 * the file beside the preferences and applies it to audio, ads and key bindings. After that,
 * Update and binding changes flow back to the file. Tests therefore write their input file before
 * the first call to For, and use a second runtime on the same folder to play the next run.
 */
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

    /// <summary>
    /// Makes a runtime whose preferences lie in the test folder, which also decides where the
    /// settings go. Ads is set here, before a test calls For, so that the loaded HouseAds value has
    /// an object to act on.
    /// </summary>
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
        // Asking again for the same runtime returns the existing store, so callers share one
        // current value.
        Assert.Same(store, DesktopSettingsStore.For(runtime));
        Assert.Equal(0.4f, runtime.Audio.MasterVolume);
        Assert.False(((HouseAds)runtime.Ads).Enabled);
    }

    [Fact]
    public void Store_NeverWritesOverTheSavedGame_EvenWhenItIsCalledSettingsJson()
    {
        // Here the preferences themselves occupy the name settings.json, so the store has to move
        // to desktop-settings.json. The saved Coins entry proves that the game's file was not
        // replaced.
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

        // MasterVolume is deliberately above the range: 1.7 must be stored as 1, while Fullscreen
        // passes through unchanged.
        store.Update(s => s with { MasterVolume = 1.7f, Fullscreen = true });

        Assert.Equal(1f, store.Current.MasterVolume);
        Assert.True(told!.Fullscreen);
        // A separate file object reads from disk, which proves that Update has already saved
        // without a further call.
        Assert.True(new DesktopSettingsFile(store.FilePath!, _ => { }).Load().Fullscreen);
        Assert.Empty(runtime.Prefs.Values);
        Assert.False(runtime.Prefs.IsDirty);
    }

    [Fact]
    public void Store_WithoutPreferencesFile_KeepsSettingsInMemory()
    {
        // This runtime has no preferences file to sit beside, so FilePath is null; updates still
        // reach the audio.
        var game = MenuHost.Create();

        var store = DesktopSettingsStore.For(game.Runtime);
        store.Update(s => s with { MasterVolume = 0.2f });

        Assert.Null(store.FilePath);
        Assert.Equal(0.2f, game.Runtime.Audio.MasterVolume);
    }

    [Fact]
    public void Controls_RoundTripThroughTheSettingsFile_AndApplyToTheNextGame()
    {
        var first = RuntimeWithPrefsAt("preferences.json");
        // Must come before the key is bound: this call creates the store that carries binding
        // changes into the file.
        DesktopSettingsStore.For(first);
        Assert.True(first.Bindings.TryBindKey(Engine.Input.InputAction.Camera, Engine.Input.Key.V, out _));

        // The new key V is written together with North in one comma-separated entry, so rebinding
        // the key leaves the other part of the entry in place.
        Assert.Contains("\"Camera\": \"V,North\"", File.ReadAllText(Path.Combine(_dir, "settings.json")), StringComparison.Ordinal);
        var next = RuntimeWithPrefsAt("preferences.json");
        DesktopSettingsStore.For(next);
        Assert.Equal(Engine.Input.Key.V, next.Bindings.KeyFor(Engine.Input.InputAction.Camera));

        next.Bindings.RestoreDefaults();
        Assert.Equal("", DesktopSettingsStore.For(next).Current.Controls);
    }

    [Fact]
    public void Controls_ThatCannotBeBound_AreReportedAndLeaveTheDefaults()
    {
        // Three entries with different fates: Camera asks for W and stays on C, Retry holds a
        // number instead of text, and Pause is accepted as P. One bad entry must not discard the
        // good one.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"Controls\": {\"Camera\": \"W\", \"Retry\": 7, \"Pause\": \"P\"}}");
        var lines = new List<string>();
        var runtime = new GameRuntime(new NullPlatform(), new PreferencesStore(new PreferencesFile(Path.Combine(_dir, "preferences.json"), lines.Add)));

        DesktopSettingsStore.For(runtime);

        Assert.Equal(Engine.Input.Key.C, runtime.Bindings.KeyFor(Engine.Input.InputAction.Camera));
        Assert.Equal(Engine.Input.Key.P, runtime.Bindings.KeyFor(Engine.Input.InputAction.Pause));
        // The complaints about bindings go to the platform's log, and each rejected action has to
        // be named there.
        var log = ((NullPlatform)runtime.Platform).LogLines;
        Assert.Contains(log, l => l.Contains("Retry", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Camera", StringComparison.Ordinal));
    }
}
