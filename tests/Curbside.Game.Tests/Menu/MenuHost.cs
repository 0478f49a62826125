using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Ads;
using Curbside.Game.Boot;
using Curbside.Game.Menu;

namespace Curbside.Game.Tests.Menu;

/// <summary>A headless game on the real content, started in one scene, with small helpers for menu tests.</summary>
internal sealed class MenuHost
{
    public static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    private MenuHost(GameRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
    }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public NullPlatform Platform => (NullPlatform)Runtime.Platform;

    public PreferencesStore Prefs => Runtime.Prefs;

    public MainMenuScript Menu => MainMenuScript.Instance ?? throw new InvalidOperationException("no menu has started");

    public string SceneName => Runtime.Scenes.Active?.Name ?? "";

    /// <summary>Builds the runtime and registers the content's scenes (plus a stand-in gameplay scene if content has none), without starting.</summary>
    public static MenuHost Create(IReadOnlyDictionary<string, int>? stored = null, IPreferencesPersistence? persistence = null, string? contentRoot = null)
    {
        contentRoot ??= ContentRoot;
        ResetStatics();
        var prefs = new PreferencesStore(persistence);
        if (stored is not null)
            prefs.Load(stored);
        var runtime = new GameRuntime(new NullPlatform(), prefs, new EventLog(record: true)) { ContentRoot = contentRoot };
        runtime.Ads = new HouseAds(runtime);
        var library = ContentLibrary.Load(contentRoot, [typeof(GameRuntime).Assembly, typeof(GameInfo).Assembly]);
        library.RegisterScenes(runtime.Scenes);
        if (!runtime.Scenes.Exists("GamePlay"))
            runtime.Scenes.Register("GamePlay", s => s.AddRoot(new SceneObject("GamePlayStandIn")));
        return new MenuHost(runtime);
    }

    /// <summary>Starts the menu scene and runs its first frame (the start-up restore).</summary>
    public static MenuHost StartMenu(IReadOnlyDictionary<string, int>? stored = null, int carNum = 0, string? contentRoot = null)
    {
        var host = Create(stored, contentRoot: contentRoot);
        MainMenuScript.CarNum = carNum;
        Assert.True(host.Runtime.Start("MainMenu"), string.Join("\n", host.Platform.LogLines));
        host.Host.Step();
        return host;
    }

    /// <summary>The statics the boot and menu components keep for the whole process.</summary>
    public static void ResetStatics()
    {
        MainMenuScript.CarNum = 0;
        MainMenuScript.Instance = null;
        AdmobManager.Instance = null;
        PreLoadEnvirenments._instance = null;
    }

    public SceneObject Find(string path) =>
        Runtime.Scenes.Active?.Find(path) ?? throw new InvalidOperationException($"no object at \"{path}\"");

    public bool IsActive(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Clicks a button as the pointer would; fails the test when it is hidden or covered.</summary>
    public void Click(string buttonName)
    {
        Runtime.Ui.Invalidate();
        Assert.True(Runtime.Ui.TryClick(buttonName, out var why), why);
    }

    public bool TryClick(string buttonName, out string why)
    {
        Runtime.Ui.Invalidate();
        return Runtime.Ui.TryClick(buttonName, out why);
    }

    public void ClickAll(string commaSeparated)
    {
        foreach (var name in commaSeparated.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Click(name);
    }

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Engine.Input.Key key)
    {
        Runtime.Input.PushHold(key);
        Host.Step();
        Runtime.Input.PopHold(key);
        Host.Step();
    }

    /// <summary>How often the menu's click sound played.</summary>
    public int Clicks => Menu.Click!.PlayCount;

    /// <summary>Play, then Right until car <paramref name="car"/> is on show, then one frame (the refresh).</summary>
    public void ShowCar(int car)
    {
        Click("Play");
        for (var c = 1; c < car; c++)
            Click("Right");
        Host.Step();
    }

    /// <summary>Shows car <paramref name="car"/>, opens its stages and presses stage <paramref name="stage"/>'s button.</summary>
    public void OpenStage(int car, int stage)
    {
        ShowCar(car);
        Click("Select");
        Click($"Car{car}Stage{stage}");
    }

    /// <summary>Every car bought and every stage open.</summary>
    public static Dictionary<string, int> EverythingOpen()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var c = 2; c <= 8; c++)
            d["CarLock" + c] = 1;
        for (var c = 1; c <= 8; c++)
        {
            for (var s = 2; s <= 5; s++)
                d[$"Car{c}Stage{s}Unlock"] = 1;
        }

        return d;
    }

    /// <summary>"Coins=5,CarSel=1" as a dictionary.</summary>
    public static Dictionary<string, int> Keys(string spec)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split('=');
            d[parts[0]] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }

        return d;
    }
}
