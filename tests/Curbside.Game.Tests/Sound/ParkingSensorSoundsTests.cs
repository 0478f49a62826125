/*
 * Checks the parking beeper at two levels. The first tests step ParkingSensorSounds directly at 60
 * steps a second, with hand-picked distances and sides, and count what the recording backend
 * received. The later ones play stage 11 through GameplayHarness: BeepingAtTheWall drives up to
 * the wall, then completion, pause, fail or replay follows and BeepsDuring measures the beeps of
 * that stretch alone. The backend has to be in place before the stage is played, because the
 * assertions read its record from the start.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Vehicles;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class ParkingSensorSoundsTests
{
    /// <summary>
    /// Forwards each call to the recording backend and keeps for itself only the pan, which the
    /// tests read from Pans.
    /// </summary>
    private sealed class PanningBackend : IAudioBackend
    {
        public RecordingAudioBackend Inner { get; } = new();

        public Dictionary<int, float> Pans { get; } = [];

        public int Play(string clip, float volume, float pitch, bool loop) => Inner.Play(clip, volume, pitch, loop);

        public void Stop(int voice) => Inner.Stop(voice);

        public void Adjust(int voice, float volume, float pitch) => Inner.Adjust(voice, volume, pitch);

        public bool IsPlaying(int voice) => Inner.IsPlaying(voice);

        public void SetPaused(bool paused) => Inner.SetPaused(paused);

        public void SetVoicePaused(int voice, bool paused) => Inner.SetVoicePaused(voice, paused);

        /// <summary>
        /// A later pan overwrites the earlier one, so Pans holds one entry per voice and its count
        /// is the number of voices that were panned.
        /// </summary>
        public void SetPan(int voice, float side) => Pans[voice] = side;
    }

    private static (ParkingSensorSounds Beeper, AudioSystem Audio, PanningBackend Card) Rig()
    {
        var card = new PanningBackend();
        return (new ParkingSensorSounds(), new AudioSystem { Backend = card }, card);
    }

    /// <summary>
    /// Feeds a fixed distance to a fresh beeper, so counts from two calls never mix; 6 seconds come
    /// to about 360 steps.
    /// </summary>
    private static int BeepsOver(float seconds, float distance, float side = 0f)
    {
        var (beeper, audio, card) = Rig();
        for (var t = 0f; t < seconds; t += 1f / 60f)
            beeper.Step(audio, distance, side, 1f / 60f);
        return card.Inner.OneShots(ParkingSensorSounds.BeepClip).Count;
    }

    [Fact]
    public void Beeps_ComeQuicker_AsTheObstacleComesCloser_AndStopWhenClear()
    {
        var far = BeepsOver(6, 1.4f);
        var mid = BeepsOver(6, 1.0f);
        var near = BeepsOver(6, 0.5f);

        Assert.True(far < mid && mid < near, $"{far}, {mid}, {near} beeps in 6 s");
        // Gap gives the seconds between beeps, so 6 / Gap is the expected count. The two beeps of
        // slack either way absorb the first beep and the rounding to whole steps.
        Assert.InRange(near, 6 / ParkingSensorSounds.Gap(0.5f) - 2, 6 / ParkingSensorSounds.Gap(0.5f) + 2);
        Assert.Equal(0, BeepsOver(6, 2.0f));
        // The largest float must be as silent as 2 m, so a huge distance may not turn into a beep
        // through the gap arithmetic.
        Assert.Equal(0, BeepsOver(6, float.MaxValue));
    }

    [Fact]
    public void UnderAThirdOfAMetre_TheBeepIsOneSteadyTone_UntilTheObstacleDrawsBack()
    {
        var (beeper, audio, card) = Rig();
        for (var i = 0; i < 120; i++)
            beeper.Step(audio, 0.2f, 0f, 1f / 60f);

        // Taken while the tone plays, because its voice id is needed after the obstacle has drawn
        // back.
        var tone = card.Inner.PlayingLoop(ParkingSensorSounds.ToneClip);
        Assert.Empty(card.Inner.OneShots(ParkingSensorSounds.BeepClip));
        // Started holds past voices too, so a single entry after 120 steps shows the loop was kept
        // running and not restarted on each step.
        Assert.Single(card.Inner.Started, v => v.Clip == ParkingSensorSounds.ToneClip);
        beeper.Step(audio, 0.8f, 0f, 1f / 60f);
        Assert.DoesNotContain(card.Inner.Playing.Values, v => v.Id == tone.Id);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Beeps_ComeFromTheObstaclesSide(float side)
    {
        var (beeper, audio, card) = Rig();
        beeper.Step(audio, 1.0f, side, 1f / 60f);
        // The step at 1.0 m starts a beep and these at 0.2 m start the tone, which makes the two
        // panned voices expected below.
        for (var i = 0; i < 60; i++)
            beeper.Step(audio, 0.2f, side, 1f / 60f);

        Assert.Equal(2, card.Pans.Count);
        // Only the sign is compared, so the strength of the pan is free; for side 0 the sign is 0
        // and the pan must be exactly 0.
        Assert.All(card.Pans.Values, p => Assert.Equal(MathF.Sign(side), MathF.Sign(p)));
    }

    // Stage 11's car stood a metre short of the wall behind its bay, beeping, as the stage ends.
    private static (GameplayHarness H, RecordingAudioBackend Card, ParkingSensors Sensors) BeepingAtTheWall()
    {
        var card = new RecordingAudioBackend();
        var h = GameplayHarness.Content(11, before: r =>
        {
            r.Audio.Backend = card;
            GameSounds.Attach(r);
        });
        var sensors = UpToTheWall(h);
        Assert.NotEmpty(card.OneShots(ParkingSensorSounds.BeepClip));
        return (h, card, sensors);
    }

    // Slides the car forward until its sensors read under 0.9 m, then lets it beep a while.
    private static ParkingSensors UpToTheWall(GameplayHarness h)
    {
        h.Host.Run(0.5);
        var car = h.ActiveCar;
        var sensors = car.GetComponentInChildren<ParkingSensors>()!;
        // Moves at most 400 × 0.1 = 40 m, with a host step after each move so that the sensors
        // read the new place. The negated test also keeps going while the reading is not a number.
        for (var i = 0; i < 400 && !(sensors.Nearest < 0.9f); i++)
        {
            car.Position += car.Forward * 0.1f;
            h.Host.Step();
        }

        // The lower bound keeps the car out of the steady-tone range, where no separate beeps
        // would be counted.
        Assert.InRange(sensors.Nearest, 0.4f, 0.9f);
        h.Host.Run(2);
        return sensors;
    }

    // The 4 s hold of stage 11's bay, fed by hand: the car stays where it stands.
    private static void HoldToCompletion(GameplayHarness h)
    {
        var spot = h.SpotOf(11);
        // Over a 4 s hold, 201 calls come to about 0.02 s each. The spot is reported by hand, so
        // the car need not be in the bay.
        for (var i = 0; i < 201; i++)
            h.StayOneStep(spot);
    }

    private static int BeepsDuring(GameplayHarness h, RecordingAudioBackend card, double seconds)
    {
        // The card keeps all one-shots since the stage began, so only the difference belongs to
        // this stretch.
        var before = card.OneShots(ParkingSensorSounds.BeepClip).Count;
        h.Host.Run(seconds);
        return card.OneShots(ParkingSensorSounds.BeepClip).Count - before;
    }

    [Fact]
    public void Beeps_Stop_WhenTheStageIsComplete_ThoughTheCarStaysByTheWall()
    {
        var (h, card, sensors) = BeepingAtTheWall();
        HoldToCompletion(h);
        Assert.True(h.Active(h.Controller.CompletePanel));

        Assert.Equal(0, BeepsDuring(h, card, 3));
        // Proves the silence comes from the finished stage and not from a car that has moved out
        // of range.
        Assert.True(sensors.Nearest < 0.9f, "the car is still by the wall");
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == ParkingSensorSounds.ToneClip);
    }

    [Fact]
    public void Beeps_Stop_UnderTheFailAndPausePanels_AndComeBackOnResume()
    {
        var (h, card, _) = BeepingAtTheWall();
        h.Click("Pause");
        Assert.Equal(0, BeepsDuring(h, card, 2));
        h.Click("Resume");
        Assert.True(BeepsDuring(h, card, 2) > 0, "beeping again after the pause");

        // Calls the fail step directly, so no crashes are needed to bring it about.
        h.LevelFail.LevelFailDelay();
        Assert.Equal(0, BeepsDuring(h, card, 2));
    }

    [Fact]
    public void Replay_AfterCompletion_BeepsAgainOnTheNewDrive()
    {
        var (h, card, _) = BeepingAtTheWall();
        HoldToCompletion(h);
        Assert.Equal(0, BeepsDuring(h, card, 1));
        h.Click("Replay");
        // UpToTheWall asks the harness for the active car again, so it moves the car of the new
        // drive and not one held from before.
        UpToTheWall(h);

        Assert.True(BeepsDuring(h, card, 2) > 0, "the new drive beeps");
    }
}
