using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Sound;

/// <summary>
/// The machinery of the scripted stage events, heard as it moves: barriers lift, doors roll,
/// the fuel pump runs, the wash's brushes turn until the car comes back out, the drum rolls.
/// Listens to the stage events rather than sitting in each of them, so every stage sounds alike.
/// </summary>
public sealed class StageEventSounds : IFrameSounds
{
    private const float BrushVolume = 0.8f;

    private readonly GameRuntime _runtime;
    private readonly Dictionary<Component, int> _brushes = [];
    private readonly List<Component> _ended = new(2);

    private StageEventSounds(GameRuntime runtime) => _runtime = runtime;

    public static StageEventSounds Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sounds = new StageEventSounds(runtime);
        StageEventHub.For(runtime).Raised += sounds.Heard;
        runtime.Audio.AddFrameSounds(sounds);
        return sounds;
    }

    public void Reset() => _brushes.Clear();

    // The brushes stop with their stage (a replay or going home mid-wash) and hold while the game is frozen.
    public void Update(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_brushes.Count == 0)
            return;
        var frozen = runtime.Clock.TimeScale <= 0;
        _ended.Clear();
        foreach (var (source, voice) in _brushes)
        {
            if (source.SceneObject.Scene is not { IsRunning: true })
                _ended.Add(source);
            else
                runtime.Audio.Adjust(voice, frozen ? 0f : BrushVolume, 1f);
        }

        foreach (var source in _ended)
        {
            runtime.Audio.Stop(_brushes[source]);
            _brushes.Remove(source);
        }
    }

    /// <summary>The cue (or loop) an action of a stage event sounds like; null for a silent one.</summary>
    public static string? CueFor(string action) => action switch
    {
        "barrier_open" => SoundCues.Barrier,
        "doors_closed" or "car_back" => SoundCues.Doors,
        "car_hidden" => SoundCues.WashBrushes,
        "fuel_start" => SoundCues.FuelPump,
        "drum" => SoundCues.Drum,
        "trailer_swap" => SoundCues.Hitch,
        _ => null,
    };

    private void Heard(Component source, string action)
    {
        // Brushes turn for as long as the wash runs: from the car going in until it comes back.
        if (action == "car_hidden")
        {
            SoundCues.Play(_runtime, SoundCues.Doors);
            if (!_brushes.ContainsKey(source))
                _brushes[source] = _runtime.Audio.PlayLoop(SoundCues.WashBrushes, SoundCategory.Effects, BrushVolume, 1f, logged: true);
            return;
        }

        if (action == "car_back" && _brushes.Remove(source, out var voice))
            _runtime.Audio.Stop(voice);

        if (CueFor(action) is { } cue)
            SoundCues.Play(_runtime, cue);
    }
}
