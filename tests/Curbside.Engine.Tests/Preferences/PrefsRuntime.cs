using Curbside.Engine.Hosting;
using Curbside.Engine.Preferences;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.Preferences;

/// <summary>A runtime with scenes "One" and "Two" and a counting persistence that reads the runtime's real time.</summary>
internal sealed class PrefsRuntime
{
    public PrefsRuntime(
        Action<SceneObject>? populate = null, IReadOnlyDictionary<string, int>? stored = null, IPreferencesPersistence? persistence = null)
    {
        Persistence = new CountingPersistence();
        Store = new PreferencesStore(persistence ?? Persistence);
        if (stored is not null)
            Store.Load(stored);
        Runtime = new GameRuntime(prefs: Store);
        Persistence.Now = () => Runtime.Clock.RealTime;
        foreach (var name in new[] { "One", "Two" })
        {
            Runtime.Scenes.Register(name, scene =>
            {
                var root = new SceneObject("Root");
                populate?.Invoke(root);
                scene.AddRoot(root);
            });
        }

        Runtime.Scenes.FirstScene = "One";
        Host = new HeadlessHost(Runtime);
        Runtime.Start();
    }

    public CountingPersistence Persistence { get; }

    public PreferencesStore Store { get; }

    public GameRuntime Runtime { get; }

    public HeadlessHost Host { get; }

    public int Saves => Persistence.Saves.Count;
}

/// <summary>Earns a coin on every frame, so the store changes all the time.</summary>
internal sealed class CoinEveryFrame : Component
{
    protected override void OnUpdate() => Prefs.SetInt("Coins", Prefs.GetInt("Coins") + 1);
}

/// <summary>Writes the value already stored on every frame, which changes nothing.</summary>
internal sealed class SameValueEveryFrame : Component
{
    protected override void OnUpdate() => Prefs.SetInt("Car", 1);
}
