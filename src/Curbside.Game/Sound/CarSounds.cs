using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Sound;

/// <summary>
/// The voice of every active car, fed from its state each frame: the engine clip of its body
/// style idles when stopped and climbs with speed and throttle, the tyres squeal from sideways
/// slip and the handbrake, loose or wet ground rustles as it rolls, and trucks and vans beep when
/// reversing. A frozen game (paused, failed) silences them.
/// </summary>
public sealed class CarSounds : IFrameSounds
{
    private const float Audible = 0.02f;

    private readonly Dictionary<RaycastCar, Voices> _voices = [];
    private readonly List<RaycastCar> _active = new(8);
    private readonly List<RaycastCar> _gone = new(8);

    /// <summary>The ground under the cars, from the stage's look (set by <see cref="PlaceSounds"/>).</summary>
    public GroundSurface Surface { get; set; } = GroundSurface.Asphalt;

    public void Reset() => _voices.Clear();

    public void Update(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var audio = runtime.Audio;
        _active.Clear();
        if (runtime.Scenes.Active is { } scene)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                Collect(roots[i]);
        }

        var frozen = runtime.Clock.TimeScale <= 0;
        foreach (var car in _active)
        {
            var voice = EngineVoice.For(car.Spec.Style);
            var levels = Levels(car, frozen, Surface);
            // Asked again until the sound card has its clips ready.
            if (!_voices.TryGetValue(car, out var v) || v.Engine == 0)
                v = v with { Engine = audio.PlayLoop(voice.Clip, SoundCategory.Engine, levels.EngineVolume, levels.EnginePitch) };
            else
                audio.Adjust(v.Engine, levels.EngineVolume, levels.EnginePitch);

            v = v with
            {
                Squeal = Follow(audio, v.Squeal, "squeal", levels.SquealVolume, 0.9f + levels.SquealVolume * 0.25f),
                Ground = Follow(audio, v.Ground, Surface == GroundSurface.Wet ? "wet" : "gravel", levels.GroundVolume, 0.8f + levels.GroundVolume * 0.5f),
                Beeper = Follow(audio, v.Beeper, "reverse_beep", voice.ReverseBeeper && levels.Reversing ? 0.6f : 0f, 1f),
            };
            _voices[car] = v;
        }

        _gone.Clear();
        foreach (var car in _voices.Keys)
        {
            if (!_active.Contains(car))
                _gone.Add(car);
        }

        foreach (var car in _gone)
        {
            var v = _voices[car];
            audio.Stop(v.Engine);
            audio.Stop(v.Squeal);
            audio.Stop(v.Ground);
            audio.Stop(v.Beeper);
            _voices.Remove(car);
        }
    }

    /// <summary>A loop that plays only while it is loud enough to hear.</summary>
    private static int Follow(AudioSystem audio, int voice, string clip, float volume, float pitch)
    {
        if (volume > Audible && voice == 0)
            return audio.PlayLoop(clip, SoundCategory.Engine, volume, pitch);
        if (volume <= Audible && voice != 0)
        {
            audio.Stop(voice);
            return 0;
        }

        if (voice != 0)
            audio.Adjust(voice, volume, pitch);
        return voice;
    }

    /// <summary>What a car sounds like now, from its speed, pedals, slip and the ground.</summary>
    public static CarLevels Levels(RaycastCar car, bool frozen, GroundSurface surface = GroundSurface.Asphalt)
    {
        ArgumentNullException.ThrowIfNull(car);
        var voice = EngineVoice.For(car.Spec.Style);
        if (frozen)
            return new CarLevels(0, voice.IdlePitch, 0, 0, false);
        var top = Math.Max(1f, car.Spec.TopSpeed);
        var speed = Math.Clamp(MathF.Abs(car.ForwardSpeed) / top, 0, 1.2f);
        // The pedal that drives the car: the brake pedal once it is in reverse.
        var input = car.LastInput;
        var load = Math.Clamp(car.InReverse ? input.Brake : input.Gas, 0, 1);
        var pitch = voice.IdlePitch * (1f + (voice.PitchRange * speed) + (0.3f * load));
        var volume = Math.Clamp(0.35f + (0.4f * load) + (0.25f * speed), 0, 1);

        var grounded = car.GroundedWheels > 0;
        var sideways = car.Body is { } body ? MathF.Abs(Vector3.Dot(body.Velocity, car.SceneObject.Right)) : 0;
        var slip = Math.Clamp((sideways - 1.5f) / 4f, 0, 1);
        if (input.Handbrake && MathF.Abs(car.ForwardSpeed) > 3)
            slip = Math.Max(slip, 0.6f);
        if (!grounded)
            slip = 0;

        var rolling = Math.Clamp(MathF.Abs(car.ForwardSpeed) / 8f, 0, 1);
        var ground = surface == GroundSurface.Asphalt || !grounded ? 0 : 0.15f + (0.6f * rolling);
        if (rolling < 0.03f)
            ground = 0;
        var reversing = car.InReverse && car.ForwardSpeed < -0.1f;
        return new CarLevels(volume, pitch, slip * 0.7f, ground, reversing);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RaycastCar car)
                _active.Add(car);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    private readonly record struct Voices(int Engine, int Squeal, int Ground, int Beeper);
}
