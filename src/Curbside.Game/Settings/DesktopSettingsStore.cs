using Curbside.Engine;
using Curbside.Engine.Ads;
using Curbside.Engine.Audio;
using Curbside.Engine.Preferences;
using Curbside.Game.Ads;
using Curbside.Game.Progress;

namespace Curbside.Game.Settings;

/// <summary>
/// The desktop settings of one running game: loaded on first use from the file beside the
/// preferences (in memory only when the preferences have no file), applied to the runtime, and
/// saved on every change. The window reads <see cref="DesktopSettings.Fullscreen"/> and listens to <see cref="Changed"/>.
/// </summary>
public sealed class DesktopSettingsStore
{
    public const string FileName = "settings.json";

    private readonly GameRuntime _runtime;
    private readonly DesktopSettingsFile? _file;

    private DesktopSettingsStore(GameRuntime runtime)
    {
        _runtime = runtime;
        if (PathFor(runtime) is { } path)
        {
            // A game that only reads another game's save leaves its settings alone too.
            var readOnly = runtime.Prefs.Persistence is PreferencesFile { OwnedByAnotherGame: true };
            _file = new DesktopSettingsFile(path, runtime.Platform.Log, readOnly);
            Current = _file.Load();
        }

        Apply();
        // The view picked with C and the guide lines turned off with G are kept for the next stage and run.
        runtime.Aids.Changed += () => Update(s => s with
        {
            DrivingAids = s.DrivingAids with { View = runtime.Aids.View, GuideLines = runtime.Aids.GuideLines },
        });
        ReportControlProblems();
        runtime.Bindings.Changed += OnBindingsChanged;
    }

    private bool _applying;

    // A rebind in the controls screen becomes a settings change, saved like any other.
    private void OnBindingsChanged()
    {
        if (!_applying)
            Update(s => s with { Controls = ControlsSetting.Format(_runtime.Bindings.ToSettings()) });
    }

    private void ReportControlProblems()
    {
        var problems = new List<string>();
        new Engine.Input.InputBindings().LoadSettings(ControlsSetting.Parse(Current.Controls), problems);
        foreach (var problem in problems)
            _runtime.Platform.Log($"settings \"{FilePath}\": controls: {problem}");
    }

    public DesktopSettings Current { get; private set; } = DesktopSettings.Defaults;

    /// <summary>The settings file, or null when they are kept in memory only.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>Raised after a change was applied and saved.</summary>
    public event Action<DesktopSettings>? Changed;

    /// <summary>Loads and applies the settings of a run and registers the store in its services (the launcher does this once).</summary>
    public static DesktopSettingsStore Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = new DesktopSettingsStore(runtime);
        runtime.Services.Set(store);
        return store;
    }

    /// <summary>The store the launcher attached to this run; a run started without one (a test) gets one attached on first use.</summary>
    public static DesktopSettingsStore For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<DesktopSettingsStore>() ?? Attach(runtime);
    }

    /// <summary>"settings.json" in the preferences file's folder; null when the preferences have no file.</summary>
    public static string? PathFor(GameRuntime runtime) => SaveFolder.PathBeside(runtime, FileName, "desktop-");

    /// <summary>
    /// The graphics choices in the settings file beside <paramref name="prefs"/>, read before the
    /// window opens (edge smoothing is fixed when it does); defaults when there is none or it cannot
    /// be read. Says nothing: the store reports the file's problems once the game runs.
    /// </summary>
    public static GraphicsChoices PeekGraphics(PreferencesStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        try
        {
            if (SaveFolder.PathBeside(prefs, FileName, "desktop-") is not { } path || !File.Exists(path) || new FileInfo(path).Length > DesktopSettingsFile.MaxBytes)
                return GraphicsChoices.Defaults;
            return DesktopSettingsFile.Parse(File.ReadAllBytes(path), out _)?.Graphics ?? GraphicsChoices.Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GraphicsChoices.Defaults;
        }
    }

    public void Update(Func<DesktopSettings, DesktopSettings> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var next = change(Current).Normalized();
        if (next == Current)
            return;
        Current = next;
        Apply();
        _file?.Save(Current);
        Changed?.Invoke(Current);
    }

    private void Apply()
    {
        _applying = true;
        try
        {
            _runtime.Bindings.LoadSettings(ControlsSetting.Parse(Current.Controls), []);
        }
        finally
        {
            _applying = false;
        }

        _runtime.Audio.MasterVolume = Current.MasterVolume;
        _runtime.Audio.SetVolume(SoundCategory.Effects, Current.EffectsVolume);
        _runtime.Audio.SetVolume(SoundCategory.Engine, Current.EngineVolume);
        _runtime.Audio.SetVolume(SoundCategory.Ambience, Current.AmbienceVolume);
        _runtime.Audio.SetVolume(SoundCategory.Music, Current.MusicVolume);
        if (_runtime.Ads is HouseAds houseAds)
            houseAds.Enabled = Current.HouseAds;
        Current.DrivingAids.ApplyTo(_runtime.Aids);
    }
}
