/*
 * Checks which sounds the cars make as they idle, drive, reverse, freeze or are switched off. A
 * RecordingAudioBackend stands in for the sound card, and the tests inspect the clips it holds as
 * playing after some frames with a key held. Course starts the TestCourse scene, while
 * GameplayHarness loads a stage by code; both set the backend before GameSounds.Attach. One test
 * instead measures memory and requires that the per-frame audio work allocates nothing.
 */
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Engine.Scenes.Files;
using Curbside.Engine.Vehicles;
using Curbside.Game.Gameplay;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class CarSoundsTests
{
    [Fact]
    public void EngineHum_RisesWithThrottleAndSpeed_AndFallsSilentWhenFrozen()
    {
        var (runtime, card) = Course();
        // Half a second at idle gives a baseline for pitch and volume before the throttle is
        // pressed.
        Frames(runtime, 30);
        var idle = card.PlayingLoop("engine_petrol");

        runtime.Input.PushHold(Key.W);
        Frames(runtime, 180);
        var driving = card.PlayingLoop("engine_petrol");
        Assert.True(driving.Pitch > idle.Pitch + 0.2f, $"pitch {idle.Pitch} -> {driving.Pitch}");
        Assert.True(driving.Volume > idle.Volume, $"volume {idle.Volume} -> {driving.Volume}");

        // Stops game time while frames still run, so the sounds get a chance to react. The engine
        // loop is expected to stay in place at volume 0.
        runtime.Clock.TimeScale = 0;
        Frames(runtime, 2);
        Assert.Equal(0, card.PlayingLoop("engine_petrol").Volume);
    }

    [Fact]
    public void Voices_Stop_WhenTheCarIsSwitchedOff()
    {
        var (runtime, card) = Course();
        Frames(runtime, 10);
        Assert.Contains(card.Playing.Values, v => v.Clip.StartsWith("engine_", StringComparison.Ordinal));

        // ToList finishes the search before any car is switched off, so the scene is not changed
        // while it is being walked.
        foreach (var car in runtime.Scenes.Active!.AllObjects().Where(o => o.GetComponent<RaycastCar>() is not null).ToList())
            car.SetActive(false);
        Frames(runtime, 2);
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip.StartsWith("engine_", StringComparison.Ordinal) || v.Clip is "squeal" or "reverse_beep");
    }

    /// <summary>
    /// Five body styles share four clips, as the truck and the van both use the diesel.
    /// </summary>
    [Theory]
    [InlineData(CarStyle.Hatchback, "engine_petrol")]
    [InlineData(CarStyle.Suv, "engine_suv")]
    [InlineData(CarStyle.Sports, "engine_sports")]
    [InlineData(CarStyle.Truck, "engine_diesel")]
    [InlineData(CarStyle.Van, "engine_diesel")]
    public void EachBodyStyle_HasItsVoice(CarStyle style, string clip) => Assert.Equal(clip, EngineVoice.For(style).Clip);

    [Theory]
    [InlineData(11, "engine_petrol", false)]
    [InlineData(41, "engine_sports", false)]
    [InlineData(51, "engine_diesel", true)]
    public void Reversing_BeepsOnlyOnTheTruckAndVan(int code, string engine, bool beeps)
    {
        var card = new RecordingAudioBackend();
        // The callback sets the recording backend first and attaches the sounds second, so that
        // what they start is recorded.
        var h = GameplayHarness.Content(code, before: r =>
        {
            r.Audio.Backend = card;
            GameSounds.Attach(r);
        });
        h.Host.Run(0.5);
        Assert.Contains(card.Playing.Values, v => v.Clip == engine && v.Loop);
        // Checked at rest before S is pressed, so a beep found later must come from reversing.
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == "reverse_beep");

        h.Runtime.Input.PushHold(Key.S);
        h.Host.Run(1.2);
        Assert.Equal(beeps, card.Playing.Values.Any(v => v.Clip == "reverse_beep"));
        h.Runtime.Input.PopHold(Key.S);
    }

    [Theory]
    [InlineData(GroundSurface.Asphalt, null)]
    [InlineData(GroundSurface.Gravel, "gravel")]
    [InlineData(GroundSurface.Wet, "wet")]
    public void Ground_IsHeardRolling_WhereTheStageSaysSo(GroundSurface surface, string? clip)
    {
        var (runtime, card) = Course(surface);
        Frames(runtime, 40);
        // The car has not been driven yet, so gravel and wet ground must be silent too: the noise
        // comes from rolling, not from the surface alone.
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip is "gravel" or "wet");

        runtime.Input.PushHold(Key.W);
        Frames(runtime, 120);
        var heard = card.Playing.Values.Where(v => v.Clip is "gravel" or "wet").Select(v => v.Clip).ToList();
        // Compares the full list, so a second rolling voice fails the test just as a missing one
        // does.
        Assert.Equal(clip is null ? [] : [clip], heard);
    }

    [Fact]
    public void FollowingTheCars_AllocatesNothing_InSteadyDriving()
    {
        var h = GameplayHarness.Content(11, before: r =>
        {
            r.Audio.Backend = new DiscardingAudioBackend();
            GameSounds.Attach(r);
        });
        // A second of real driving puts the car in motion. After that only EndFrame is called, so
        // the figures cover the audio work and not physics or scripts.
        h.Runtime.Input.PushHold(Key.W);
        h.Host.Run(1);
        // First calls may set up lookups once (comparers, lazily built tables): steady frames come after.
        for (var i = 0; i < 60; i++)
            h.Runtime.Audio.EndFrame(h.Runtime);

        // A busy machine can still land a one-off inside the first window (the runtime finishing its
        // own warm-up); anything the sounds allocate per frame or every few frames shows in every window.
        var windows = new List<long>();
        // Stops at the first window that allocates nothing, or after three. Windows of 40 and then
        // 0 bytes pass; three windows of 40 bytes fail.
        do
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
                h.Runtime.Audio.EndFrame(h.Runtime);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        while (windows[^1] != 0 && windows.Count < 3);

        Assert.True(windows[^1] == 0, $"bytes in each window of 600 frames: {string.Join(", ", windows)}");
    }

    /// <summary>
    /// Starts the test course from the real content and returns it with its recorder. Scenes must
    /// be registered before Start can find one by name. A given surface is added to the first root
    /// object before the sounds attach; with null, the scene keeps its own look.
    /// </summary>
    private static (GameRuntime, RecordingAudioBackend) Course(GroundSurface? surface = null)
    {
        var runtime = new GameRuntime { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
        ContentLibrary.Load(runtime.ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        Assert.True(runtime.Start("TestCourse"));
        if (surface is { } s)
            runtime.Scenes.Active!.Roots[0].AddComponent(new StageLook { Surface = s });
        var card = new RecordingAudioBackend();
        runtime.Audio.Backend = card;
        GameSounds.Attach(runtime);
        return (runtime, card);
    }

    /// <summary>
    /// Runs frames of a sixtieth of a second, so a count of 180 is three seconds of play.
    /// </summary>
    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
            runtime.RunFrame(1.0 / 60);
    }
}
