/*
 * Runs the TestCourse scene in a GameRuntime with a fake audio backend and checks which voices
 * CarSounds keeps playing. Course builds the three together, and Frames steps the game and then
 * the sounds, so each sound update sees the frame just run. The tests read the voices the backend
 * recorded instead of listening.
 */
using Curbside.Desktop.Audio;
using Curbside.Engine;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Audio;

public class CarSoundsTests
{
    [Fact]
    public void EngineHum_RisesWithThrottleAndSpeed_AndFallsSilentWhenFrozen()
    {
        var (runtime, backend, sounds) = Course();
        Frames(runtime, sounds, backend, 30);
        // A tuple copied by value, so later adjustments to the voice leave this idle reading as it
        // was.
        var idle = backend.Only("engine");
        Assert.True(idle.Loop);

        runtime.Input.PushHold(Key.W);
        Frames(runtime, sounds, backend, 180);
        var driving = backend.Only("engine");
        Assert.True(driving.Pitch > idle.Pitch + 0.2f, $"pitch {idle.Pitch} -> {driving.Pitch}");
        Assert.True(driving.Volume > idle.Volume, $"volume {idle.Volume} -> {driving.Volume}");

        runtime.Clock.TimeScale = 0;
        Frames(runtime, sounds, backend, 2);
        // Frozen means muted, not stopped: Only fails if the engine voice is gone.
        Assert.Equal(0, backend.Only("engine").Volume);
    }

    [Fact]
    public void Voices_Stop_WhenTheCarIsSwitchedOff()
    {
        var (runtime, backend, sounds) = Course();
        Frames(runtime, sounds, backend, 10);
        Assert.NotEmpty(backend.Playing);

        // ToList fixes the set of cars before SetActive starts changing the scene being searched.
        foreach (var car in runtime.Scenes.Active!.AllObjects().Where(o => o.GetComponent<RaycastCar>() is not null).ToList())
            car.SetActive(false);
        Frames(runtime, sounds, backend, 2);
        Assert.Empty(backend.Playing);
    }

    private static (GameRuntime, FakeAudioBackend, CarSounds) Course()
    {
        var runtime = new GameRuntime();
        ContentLibrary.Load(runtime.ContentRoot, GameAssemblies.All).RegisterScenes(runtime.Scenes);
        Assert.True(runtime.Start("TestCourse"));
        var backend = new FakeAudioBackend();
        runtime.Audio.Backend = backend;
        return (runtime, backend, new CarSounds());
    }

    private static void Frames(GameRuntime runtime, CarSounds sounds, FakeAudioBackend backend, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.RunFrame(1.0 / 60);
            sounds.Update(runtime, backend);
        }
    }
}
