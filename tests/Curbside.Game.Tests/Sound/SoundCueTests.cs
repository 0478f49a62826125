/*
 * Checks the one-shot cues of a drive and how mixing, pausing and muting treat them. Most tests
 * get a stage and its recording backend from Stage, cause an event through the harness and then
 * compare the clips, volumes and pitches the backend was given. A few call SoundCues on a bare
 * runtime, where only the cue's own arithmetic matters. The backend's one-shots add up over a
 * whole test, so the counts include everything since the stage was built.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Input;
using Curbside.Game.Gameplay;
using Curbside.Game.Settings;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class SoundCueTests
{
    /// <summary>
    /// Builds stage code from the content when content is true and otherwise through
    /// GameplayHarness.Code. Either way the backend is set first and GameSounds attached after it.
    /// </summary>
    private static (GameplayHarness H, RecordingAudioBackend Card) Stage(int code, bool content = false)
    {
        var card = new RecordingAudioBackend();
        void Before(Engine.GameRuntime r)
        {
            r.Audio.Backend = card;
            GameSounds.Attach(r);
        }

        var h = content ? GameplayHarness.Content(code, before: Before) : GameplayHarness.Code(code, before: Before);
        return (h, card);
    }

    /// <summary>
    /// Lists the clips of the sound events in logged order, so a test can tell what was logged from
    /// what the backend played.
    /// </summary>
    private static List<string> LoggedClips(GameplayHarness h) =>
        h.Events.OfType("sound").Select(e => e.GetProperty("clip").GetString()!).ToList();

    [Fact]
    public void Crash_StartsAThudWithTheRedFlash_AndTheEventLogHearsIt()
    {
        var (h, card) = Stage(11);
        h.Crash();

        Assert.True(h.Active(h.LevelFail.RedImage));
        Assert.Single(card.OneShots(SoundCues.Crash));
        // Equality with a one-item list also rules out any other logged sound.
        Assert.Equal([SoundCues.Crash], LoggedClips(h));
    }

    [Fact]
    public void Crash_IsLouderAndDeeper_ForAHarderHit()
    {
        var card = new RecordingAudioBackend();
        // The nested initializer sets Backend on the runtime's existing Audio object. GameSounds
        // is not attached, so only the direct calls make sound.
        var runtime = new Engine.GameRuntime { Audio = { Backend = card } };
        SoundCues.PlayCrash(runtime, 1f);
        SoundCues.PlayCrash(runtime, 4f);
        SoundCues.PlayCrash(runtime, 12f);
        // A speed that is not a number must still give an audible thud, no louder than the one for
        // the weakest hit, 1.
        SoundCues.PlayCrash(runtime, float.NaN);

        var v = card.OneShots(SoundCues.Crash);
        Assert.True(v[0].Volume < v[1].Volume && v[1].Volume < v[2].Volume, string.Join(", ", v.Select(x => x.Volume)));
        Assert.True(v[0].Pitch > v[2].Pitch);
        Assert.True(v[3].Volume > 0 && v[3].Volume <= v[0].Volume);
    }

    [Fact]
    public void DrivingIntoTheWall_StartsTheCrashAtTheSpeedItHit()
    {
        var (h, card) = Stage(11, content: true);
        // Stage 11 has a wall eight metres behind the start.
        h.Runtime.Input.PushHold(Key.S);
        // Waits for the crash itself, for at most 8 seconds, so the test does not depend on the
        // exact moment of the hit.
        Assert.True(h.Host.RunUntil(() => h.LevelFail.Crashes > 0, 8));

        var thud = Assert.Single(card.OneShots(SoundCues.Crash));
        // A floor of 30 per cent of the effects headroom shows that the speed of the hit reached
        // the cue.
        Assert.True(thud.Volume > 0.3f * AudioSystem.Headroom(SoundCategory.Effects), $"volume {thud.Volume}");
    }

    [Theory]
    [InlineData(11, 2)]
    [InlineData(13, 6)]
    [InlineData(15, 10)]
    [InlineData(43, 2)]
    public void Completion_TicksRisingThroughTheHold_ThenChimesOncePerHundredCoins(int code, int chimes)
    {
        var (h, card) = Stage(code, content: true);
        var spot = h.SpotOf(code);
        // Feeds the hold step by step; the three seconds after it give the coins time to count up.
        for (var i = 0; i < 200; i++)
            h.StayOneStep(spot);
        h.Host.Run(3);

        var ticks = card.OneShots(SoundCues.HoldTick);
        Assert.Equal(8, ticks.Count);
        // Pairs each tick with the next, so eight ticks give seven strict comparisons and two
        // equal pitches in a row fail.
        Assert.True(ticks.Zip(ticks.Skip(1)).All(p => p.Second.Pitch > p.First.Pitch), "each tick higher than the last");
        Assert.Equal(chimes, card.OneShots(SoundCues.Coin).Count);
        Assert.Equal(chimes, LoggedClips(h).Count(c => c == SoundCues.Coin));
        // The hold's ticks are all heard before the first coin.
        Assert.True(card.Started.FindLastIndex(v => v.Clip == SoundCues.HoldTick) < card.Started.FindIndex(v => v.Clip == SoundCues.Coin));
    }

    /// <summary>
    /// One chime belongs to each multiple of 100 passed: 0 to 600 passes six, 150 to 250 passes
    /// only 200, and 210 to 290 passes none. A falling count such as 500 to 100 gives 0 and not a
    /// negative number.
    /// </summary>
    [Fact]
    public void CoinsCounted_ChimeForEveryHundredPassed()
    {
        var runtime = new Engine.GameRuntime();
        Assert.Equal(6, SoundCues.PlayCoinsCounted(runtime, 0, 600));
        Assert.Equal(1, SoundCues.PlayCoinsCounted(runtime, 150, 250));
        Assert.Equal(0, SoundCues.PlayCoinsCounted(runtime, 210, 290));
        Assert.Equal(0, SoundCues.PlayCoinsCounted(runtime, 500, 100));
    }

    [Fact]
    public void ThirdCrash_PlaysTheFailStingWithTheFailPanel()
    {
        var (h, card) = Stage(21);
        for (var i = 0; i < 3; i++)
            h.Crash();
        // The two runs bracket the delay: no sting 0.9 s after the third crash, but panel and
        // sting by 1.1 s.
        h.Host.Run(0.9);
        Assert.Empty(card.OneShots(SoundCues.Fail));

        h.Host.Run(0.2);
        Assert.True(h.Active(h.LevelFail.LevelFailPanel));
        Assert.Single(card.OneShots(SoundCues.Fail));
    }

    [Fact]
    public void Countdown_BeepsEachOfTheLastTenSeconds_ThenTheStingAtZero()
    {
        var (h, card) = Stage(42);
        h.Runtime.Prefs.SetInt("TimeSaver", 1);
        // Runs 53.6 s in all to just before the last ten seconds, where no beep may have sounded
        // yet.
        h.Host.Run(4.1 + 49.5);
        Assert.Empty(card.OneShots(SoundCues.CountdownBeep));

        var beepsAt = new List<int>();
        // Goes through eleven windows of one second. A window that added a beep records the number
        // then showing, which gives 10 down to 1; the last window reaches zero, where the sting
        // takes the place of a beep.
        for (var s = 0; s < 11; s++)
        {
            var before = card.OneShots(SoundCues.CountdownBeep).Count;
            h.Host.Run(1);
            if (card.OneShots(SoundCues.CountdownBeep).Count > before)
                beepsAt.Add(GamePlayScript.Timert);
        }

        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1], beepsAt);
        var beeps = card.OneShots(SoundCues.CountdownBeep);
        Assert.True(beeps[^1].Pitch > beeps[0].Pitch, "the last three seconds beep higher");
        Assert.True(h.Active(h.LevelFail.LevelFailPanel));
        Assert.Single(card.OneShots(SoundCues.Fail));
    }

    [Fact]
    public void PausePanel_HaltsTheGamesSounds_ButNotTheClick()
    {
        var (h, card) = Stage(11);
        // Gives the button sound a clip name, so that presses can be found among the one-shots.
        h.Controller.Click!.Clip = "click";
        var hum = h.Runtime.Audio.PlayLoop("engine_petrol", SoundCategory.Engine);
        h.Crash();
        var thud = card.OneShots(SoundCues.Crash)[0].Id;

        h.Click("Pause");
        var click = Assert.Single(card.OneShots("click"));
        // The click comes from the press that opens the pause panel, so it must escape the hold
        // put on the hum and the thud.
        Assert.False(card.Playing[click.Id].Held);
        Assert.True(card.Playing[hum].Held);
        Assert.True(card.Playing[thud].Held);
        // A countdown beep or a knock under the pause panel is not saved up for later.
        h.Crash();
        Assert.Single(card.OneShots(SoundCues.Crash));

        h.Click("Resume");
        Assert.Equal(2, card.OneShots("click").Count);
        Assert.False(card.Playing[hum].Held);
        Assert.False(card.Playing[thud].Held);
        // The pause holds single voices. Pausing the whole backend would have silenced the click
        // too.
        Assert.False(card.GlobalPause);
    }

    [Fact]
    public void Muted_StartsNoCues_AndHoldsTheHumsUntilUnmuted()
    {
        var (h, card) = Stage(11);
        var hum = h.Runtime.Audio.PlayLoop("engine_petrol", SoundCategory.Engine);
        h.Runtime.Audio.Paused = true;
        // The crashes made while muted are dropped and not queued: none is started and none is
        // logged.
        for (var i = 0; i < 50; i++)
            h.Crash();

        Assert.True(card.GlobalPause);
        Assert.Empty(card.OneShots(SoundCues.Crash));
        Assert.Empty(LoggedClips(h));
        h.Runtime.Audio.Paused = false;
        Assert.False(card.GlobalPause);
        // The hum is still among the playing voices, so muting held it and did not stop it.
        Assert.True(card.Playing.ContainsKey(hum));
    }

    [Fact]
    public void CategoryVolumes_FromTheSettings_ReachTheBackend()
    {
        var (h, card) = Stage(11);
        var audio = h.Runtime.Audio;
        var hum = audio.PlayLoop("engine_petrol", SoundCategory.Engine, 1f);
        var place = audio.PlayLoop("amb_street", SoundCategory.Ambience, 1f);
        var store = DesktopSettingsStore.For(h.Runtime);

        // Changed while both loops play, so the new volumes have to reach running voices; the
        // crash after it tests a new one.
        store.Update(s => s with { MasterVolume = 0.5f, EngineVolume = 0.4f, AmbienceVolume = 0f, EffectsVolume = 0.8f });
        h.Crash();

        // A loop started at volume 1 ends at master × category × headroom, here 0.5 × 0.4 = 0.2 of
        // the engine headroom.
        Assert.Equal(0.5f * 0.4f * AudioSystem.Headroom(SoundCategory.Engine), card.Playing[hum].Volume, 3);
        Assert.Equal(0f, card.Playing[place].Volume);
        var thud = card.OneShots(SoundCues.Crash)[0];
        // A crash is scaled by its force, so only its ceiling is known: 0.5 × 0.8 = 0.4 of the
        // effects headroom. The floor shows it is still heard.
        Assert.InRange(thud.Volume, 0.01f, 0.5f * 0.8f * AudioSystem.Headroom(SoundCategory.Effects));
    }

    [Fact]
    public void Ambience_DucksUnderACue_AndComesBackAfterIt()
    {
        var (h, card) = Stage(11);
        var place = h.Runtime.Audio.PlayLoop("amb_street", SoundCategory.Ambience, 1f);
        var full = AudioSystem.Headroom(SoundCategory.Ambience);
        h.Host.Step(5);
        Assert.Equal(full, card.Playing[place].Volume, 3);

        h.Crash();
        h.Host.Step(10);
        Assert.Equal(full * AudioSystem.DuckLevel, card.Playing[place].Volume, 3);

        // Ends the thud by hand, since the ambience stays ducked for as long as the cue plays; the
        // run after it covers the climb back.
        card.EndOneShots();
        h.Host.Run(1.5);
        Assert.Equal(full, card.Playing[place].Volume, 3);
    }

    [Fact]
    public void Replay_EndsTheLastStagesEffects_ButNotItsClick()
    {
        var (h, card) = Stage(51);
        h.Controller.Click!.Clip = "click";
        // Keeps the voice id, so the check below asks about this very sound and not just its clip
        // name.
        var pump = SoundCues.Play(h.Runtime, SoundCues.FuelPump);
        h.Click("Replay");
        h.Host.Step(3);

        Assert.False(card.Playing.ContainsKey(pump));
        Assert.Contains(card.Playing.Values, v => v.Clip == "click");
    }

    [Fact]
    public void UnknownCue_PlaysNothing()
    {
        var card = new RecordingAudioBackend();
        var runtime = new Engine.GameRuntime { Audio = { Backend = card } };
        // Voice 0 is the answer for a cue that is not known, and nothing reaches the backend.
        Assert.Equal(0, SoundCues.Play(runtime, "explosion"));
        Assert.Empty(card.Started);
    }
}
