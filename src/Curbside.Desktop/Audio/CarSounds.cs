/*
 * Keeps one looping engine voice per active car, plus a squeal voice while its tyres slip. Each
 * Update collects the cars from the active scene, turns their state into levels, starts or adjusts
 * voices, and finally stops those of cars that have gone. The voice table carries over between
 * frames, while the two lists are scratch space reused to avoid allocating.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Audio;

/// <summary>
/// The engine hum and tyre squeal of every active car, fed from its state each frame: pitch and
/// loudness follow the throttle and the speed, the squeal follows sideways slip and the handbrake.
/// A frozen game (paused, failed) silences them.
/// </summary>
internal sealed class CarSounds
{
    /// <summary>
    /// Keyed by the car object itself; an entry exists from the frame its engine voice starts until
    /// the car is no longer collected.
    /// </summary>
    private readonly Dictionary<RaycastCar, Voices> _voices = [];
    private readonly List<RaycastCar> _active = new(8);
    private readonly List<RaycastCar> _gone = new(8);

    public void Update(GameRuntime runtime, IAudioBackend? backend)
    {
        _active.Clear();
        // Without an active scene the list stays empty, so the cleanup at the end stops every
        // remaining voice.
        if (runtime.Scenes.Active is { } scene)
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                Collect(roots[i]);
        }

        if (backend is null)
        {
            // The stored handles mean nothing without a backend, so they are dropped, and a later
            // backend starts new voices.
            _voices.Clear();
            return;
        }

        var frozen = runtime.Clock.TimeScale <= 0;
        // Applied only when a volume is handed to the backend. The squeal threshold below looks at
        // the unscaled level, so turning the master down does not stop and restart squeals.
        var master = runtime.Audio.MasterVolume;
        foreach (var car in _active)
        {
            var (engineVolume, enginePitch, squealVolume) = Levels(car, frozen);
            if (!_voices.TryGetValue(car, out var v))
            {
                v = new Voices(backend.Play("engine", engineVolume * master, enginePitch, loop: true), 0);
                _voices[car] = v;
            }
            else
            {
                backend.Adjust(v.Engine, engineVolume * master, enginePitch);
            }

            // A squeal starts above 0.02 and is stopped at or below it, whereas the engine loop
            // keeps running even at volume 0. The pitch is 1 at the start and then follows
            // loudness, up to 0.9 + 0.7 * 0.25 = 1.075.
            if (squealVolume > 0.02f && v.Squeal == 0)
                _voices[car] = v with { Squeal = backend.Play("squeal", squealVolume * master, 1f, loop: true) };
            else if (squealVolume <= 0.02f && v.Squeal != 0)
            {
                backend.Stop(v.Squeal);
                _voices[car] = v with { Squeal = 0 };
            }
            else if (v.Squeal != 0)
            {
                backend.Adjust(v.Squeal, squealVolume * master, 0.9f + squealVolume * 0.25f);
            }
        }

        // Departed cars are listed first and removed in a second loop, so the table is not changed
        // while its keys are being walked.
        _gone.Clear();
        foreach (var car in _voices.Keys)
        {
            if (!_active.Contains(car))
                _gone.Add(car);
        }

        foreach (var car in _gone)
        {
            var v = _voices[car];
            backend.Stop(v.Engine);
            backend.Stop(v.Squeal);
            _voices.Remove(car);
        }
    }

    /// <summary>Engine loudness and pitch, squeal loudness, from the car's speed, pedals and slip.</summary>
    public static (float EngineVolume, float EnginePitch, float SquealVolume) Levels(RaycastCar car, bool frozen)
    {
        if (frozen)
            return (0, 0.7f, 0);
        // The floor of 1 keeps a zero top speed from dividing by zero.
        var top = Math.Max(1f, car.Spec.TopSpeed);
        var speed = Math.Clamp(MathF.Abs(car.ForwardSpeed) / top, 0, 1.2f);
        var gas = Math.Clamp(car.LastInput.Gas, 0, 1);
        // At half the top speed with full gas the pitch is 0.7 + 0.5 + 0.25 = 1.45 and the volume
        // 0.22 + 0.3 + 0.1 = 0.62.
        var pitch = 0.7f + 1.0f * speed + 0.25f * gas;
        var volume = Math.Clamp(0.22f + 0.3f * gas + 0.2f * speed, 0, 1);
        var sideways = car.Body is { } body ? MathF.Abs(Vector3.Dot(body.Velocity, car.SceneObject.Right)) : 0;
        // Sideways speed up to 1.5 is silent and 5.5 gives full slip; 3.5 gives 0.5, returned as a
        // squeal of 0.35.
        var slip = Math.Clamp((sideways - 1.5f) / 4f, 0, 1);
        if (car.LastInput.Handbrake && MathF.Abs(car.ForwardSpeed) > 3)
            slip = Math.Max(slip, 0.6f);
        // Must come after the handbrake rule, which would otherwise make a car in the air squeal.
        if (car.GroundedWheels == 0)
            slip = 0;
        return (volume, pitch, slip * 0.7f);
    }

    private void Collect(SceneObject obj)
    {
        // An inactive object ends the descent, so cars below it are not collected and lose their
        // voices in the same Update.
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

    /// <summary>
    /// Backend handles for one car; a Squeal of 0 means that no squeal is playing.
    /// </summary>
    private readonly record struct Voices(int Engine, int Squeal);
}
