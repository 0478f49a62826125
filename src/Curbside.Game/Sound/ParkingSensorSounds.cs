using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Sound;

/// <summary>
/// The parking sensors' beeps: from the side of the nearest obstacle (left, middle or right),
/// quicker as it comes closer, and one steady tone under 0.3 m. Quiet while the sensors are off,
/// the setting turns the sound off, the game is frozen or the stage is over.
/// </summary>
public sealed class ParkingSensorSounds : IFrameSounds
{
    /// <summary>Nearer than this the beeps start, metres.</summary>
    public const float BeepFrom = 1.5f;

    /// <summary>Nearer than this the beep is one steady tone.</summary>
    public const float SteadyUnder = 0.3f;

    public const float FastestGap = 0.09f;
    public const float SlowestGap = 0.7f;

    private const float BeepVolume = 0.55f;
    private const float ToneVolume = 0.45f;
    private const int SearchEvery = 30;

    private ParkingSensors? _sensors;
    private int _sinceSearch;
    private float _sinceBeep = float.MaxValue;
    private int _tone;

    /// <summary>Seconds between beeps for an obstacle <paramref name="distance"/> metres away.</summary>
    public static float Gap(float distance) =>
        FastestGap + (SlowestGap - FastestGap) * Math.Clamp((distance - SteadyUnder) / (BeepFrom - SteadyUnder), 0f, 1f);

    public const string BeepClip = "sensor_beep";
    public const string ToneClip = "sensor_tone";

    /// <summary>How far to one speaker a beep for an obstacle across the car at <paramref name="side"/> (−1 left … +1 right) sits.</summary>
    public static float Pan(float side) => Math.Clamp(side, -1f, 1f) * 0.8f;

    public void Reset()
    {
        _tone = 0;
        _sinceBeep = float.MaxValue;
    }

    public void Update(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sensors = Find(runtime);
        var on = sensors is { Working: true } && runtime.Aids.SensorSound && runtime.Clock.TimeScale > 0f && InPlay(sensors);
        Step(runtime.Audio, on ? sensors!.Nearest : float.MaxValue, sensors?.NearestSide ?? 0f, runtime.Clock.FrameDelta);
    }

    /// <summary>One frame of the beeper for the nearest reading (<see cref="float.MaxValue"/> when there is none).</summary>
    public void Step(AudioSystem audio, float nearest, float side, float dt)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (nearest < SteadyUnder)
        {
            if (_tone == 0 || !audio.IsPlaying(_tone))
                _tone = audio.PlayLoop(ToneClip, SoundCategory.Effects, ToneVolume);
            audio.Pan(_tone, Pan(side));
            _sinceBeep = 0f;
            return;
        }

        StopTone(audio);
        if (nearest >= BeepFrom)
        {
            _sinceBeep = float.MaxValue;
            return;
        }

        if (_sinceBeep < float.MaxValue)
            _sinceBeep += dt;
        if (_sinceBeep < Gap(nearest))
            return;
        audio.Pan(audio.PlayOneShot(BeepClip, SoundCategory.Effects, BeepVolume), Pan(side));
        _sinceBeep = 0f;
    }

    // The stage goes on running under the complete panel, but nobody is parking any more; under
    // the fail and pause panels the clock is frozen as well. A replay is a new scene and a new drive.
    private static bool InPlay(ParkingSensors sensors) =>
        Gameplay.GamePlayScript.Instance is not { } game || game.SceneObject.Scene != sensors.SceneObject.Scene || game.Driving;

    private void StopTone(AudioSystem audio)
    {
        if (_tone == 0)
            return;
        audio.Stop(_tone);
        _tone = 0;
    }

    private ParkingSensors? Find(GameRuntime runtime)
    {
        if (_sensors is { IsActive: true } && _sensors.SceneObject.Scene == runtime.Scenes.Active)
            return _sensors;
        _sensors = null;
        if (_sinceSearch++ % SearchEvery != 0 || runtime.Scenes.Active is not { } scene)
            return null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count && _sensors is null; i++)
            _sensors = Search(roots[i]);
        return _sensors;
    }

    private static ParkingSensors? Search(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParkingSensors { IsActive: true } s)
                return s;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Search(children[i]) is { } found)
                return found;
        }

        return null;
    }
}
