using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Game.StageEvents;

namespace Curbside.Game.Sound;

/// <summary>
/// The machinery of the scripted stage events, heard as it moves: barriers lift, doors roll,
/// the fuel pump runs, the wash's brushes turn until the car comes back out, the drum rolls; a
/// hold zone ticks like the parking hold while its bar shows, and its "Go" chimes.
/// Listens to the stage events rather than sitting in each of them, so every stage sounds alike.
/// </summary>
public sealed class StageEventSounds : IFrameSounds
{
    private const float BrushVolume = 0.8f;

    private readonly GameRuntime _runtime;
    private readonly Dictionary<Component, int> _brushes = [];
    private readonly List<Component> _ended = new(2);
    private readonly Dictionary<Component, Hold> _holds = [];
    private readonly List<Component> _ticked = new(2);

    private StageEventSounds(GameRuntime runtime) => _runtime = runtime;

    public static StageEventSounds Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sounds = new StageEventSounds(runtime);
        StageEventHub.For(runtime).Raised += sounds.Heard;
        runtime.Audio.AddFrameSounds(sounds);
        return sounds;
    }

    public void Reset()
    {
        _brushes.Clear();
        _holds.Clear();
    }

    // The brushes stop with their stage (a replay or going home mid-wash) and hold while the game is frozen.
    public void Update(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_holds.Count > 0)
            TickHolds(runtime);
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
        "go_on" => SoundCues.Go,
        _ => null,
    };

    /// <summary>How long a hold zone keeps its bar up before it lets the car on.</summary>
    public static float HoldLength(Component source) => source switch
    {
        Car4Stage4Trigger => Car4Stage4Trigger.HoldSeconds,
        Car6Stage5Trigger => Car6Stage5Trigger.WaitSeconds,
        _ => Outcome.Parked.HoldSeconds,
    };

    private void TickHolds(GameRuntime runtime)
    {
        var now = runtime.Clock.FrameTime;
        _ended.Clear();
        _ticked.Clear();
        foreach (var (source, hold) in _holds)
        {
            var elapsed = (float)(now - hold.Started);
            if (source.SceneObject.Scene is not { IsRunning: true })
                _ended.Add(source);
            else if (elapsed >= (hold.Ticks + 1) * Outcome.Parked.TickSeconds && elapsed < hold.Length)
                _ticked.Add(source);
        }

        foreach (var source in _ended)
            _holds.Remove(source);
        foreach (var source in _ticked)
        {
            var hold = _holds[source];
            _holds[source] = hold with { Ticks = hold.Ticks + 1 };
            SoundCues.PlayHoldTick(runtime, (float)(now - hold.Started) / hold.Length);
        }
    }

    private readonly record struct Hold(double Started, float Length, int Ticks);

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

        // A hold zone's bar: a tick now and every half second until the bar goes.
        if (action == "bar_on")
        {
            _holds[source] = new Hold(_runtime.Clock.FrameTime, HoldLength(source), 0);
            SoundCues.PlayHoldTick(_runtime, 0f);
        }
        else if (action is "bar_off" or "phase2")
        {
            _holds.Remove(source);
        }

        if (CueFor(action) is { } cue)
            SoundCues.Play(_runtime, cue);
    }
}
