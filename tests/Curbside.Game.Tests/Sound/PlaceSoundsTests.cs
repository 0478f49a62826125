/*
 * Checks which background loop plays in the menu and in each kind of stage. Each test puts a
 * recording backend into the runtime and attaches GameSounds before the scene plays, runs it
 * briefly and then reads the voices still playing. The stage tests go through GameplayHarness,
 * while the menu test loads the content and starts the scene itself.
 */
using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes.Files;
using Curbside.Game.Gameplay;
using Curbside.Game.Sound;
using Curbside.Game.Tests.Gameplay;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class PlaceSoundsTests
{
    [Fact]
    public void Menu_PlaysItsQuietLoop_AsMusic()
    {
        var runtime = new GameRuntime { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") };
        ContentLibrary.Load(runtime.ContentRoot, [typeof(GamePlayScript).Assembly, typeof(GameRuntime).Assembly]).RegisterScenes(runtime.Scenes);
        var card = new RecordingAudioBackend();
        // The backend and GameSounds go in before Start, so that a loop begun with the scene is
        // recorded.
        runtime.Audio.Backend = card;
        GameSounds.Attach(runtime);
        Assert.True(runtime.Start("MainMenu"));
        runtime.RunFrame(1.0 / 60);

        var loop = card.PlayingLoop(PlaceSounds.MenuClip);
        // Equality with the category's headroom means the loop plays at full strength within
        // Music, with nothing else scaling it.
        Assert.Equal(AudioSystem.Headroom(SoundCategory.Music), loop.Volume, 3);
        Assert.True(loop.Volume < 0.5f, "the menu loop stays in the background");
    }

    /// <summary>
    /// The null row adds no StageLook at all and must sound the same as an explicit Street.
    /// </summary>
    [Theory]
    [InlineData(null, "amb_street")]
    [InlineData(StagePlace.Street, "amb_street")]
    [InlineData(StagePlace.Deck, "amb_deck")]
    [InlineData(StagePlace.Night, "amb_night")]
    public void Stage_SoundsLikeItsPlace(StagePlace? place, string clip)
    {
        var card = new RecordingAudioBackend();
        var h = GameplayHarness.Content(11, before: r =>
        {
            r.Audio.Backend = card;
            GameSounds.Attach(r);
        });
        // Skipped for null. The look is added before the second of running below, so the ambience
        // is judged with it in place.
        if (place is { } p)
            h.Controller.StageRoot(1)!.GetChild(0).AddComponent(new StageLook { Place = p });
        h.Host.Run(1);

        // Compares the whole list, so a second ambience left playing beside the right one fails as
        // well.
        Assert.Equal([clip], card.Playing.Values.Where(v => v.Clip.StartsWith("amb_", StringComparison.Ordinal)).Select(v => v.Clip));
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == PlaceSounds.MenuClip);
    }

    [Fact]
    public void UndergroundStage_SoundsLikeADeck()
    {
        var card = new RecordingAudioBackend();
        // No StageLook is added here; the deck sound has to follow from stage 62's own content.
        var h = GameplayHarness.Content(62, before: r =>
        {
            r.Audio.Backend = card;
            GameSounds.Attach(r);
        });
        h.Host.Run(1);
        card.PlayingLoop("amb_deck");

        // Its cues ring under the concrete roof; the log names the cue and the room.
        h.Crash();
        // The backend receives cue and room joined as crash@deck, while the event log keeps them
        // apart as clip and room.
        Assert.Contains(card.Started, v => v.Clip == "crash@deck");
        var logged = h.Events.OfType("sound").Last();
        Assert.Equal("crash", logged.GetProperty("clip").GetString());
        Assert.Equal("deck", logged.GetProperty("room").GetString());
    }
}
