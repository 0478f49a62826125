using Curbside.Engine;
using Curbside.Engine.Scenes;
using Curbside.Game.Sound;
using Curbside.Game.StageEvents;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class StageEventSoundsTests
{
    private sealed class Machine : Component
    {
        public void Do(string action) => StageEventHub.Raise(this, action);
    }

    private static (GameRuntime Runtime, RecordingAudioBackend Card, Machine Wash, Machine Other) Start()
    {
        var runtime = new GameRuntime(events: new Engine.Hosting.EventLog(record: true));
        var card = new RecordingAudioBackend();
        runtime.Audio.Backend = card;
        GameSounds.Attach(runtime);
        Machine? wash = null, other = null;
        runtime.Scenes.Register("GamePlay", scene =>
        {
            var a = new SceneObject("Wash");
            wash = a.AddComponent<Machine>();
            var b = new SceneObject("Gate");
            other = b.AddComponent<Machine>();
            scene.AddRoot(a);
            scene.AddRoot(b);
        });
        Assert.True(runtime.Start("GamePlay"));
        runtime.RunFrame(1.0 / 60);
        return (runtime, card, wash!, other!);
    }

    [Theory]
    [InlineData("barrier_open", "barrier")]
    [InlineData("doors_closed", "doors")]
    [InlineData("fuel_start", "fuel")]
    [InlineData("drum", "drum")]
    [InlineData("trailer_swap", "hitch")]
    public void StageMachinery_IsHeardAsItMoves(string action, string clip)
    {
        var (runtime, card, _, gate) = Start();
        gate.Do(action);

        Assert.Single(card.OneShots(clip));
        Assert.Contains(runtime.Events.OfType("sound"), e => e.GetProperty("clip").GetString() == clip);
    }

    [Fact]
    public void WashBrushes_TurnFromTheCarGoingInUntilItComesBack()
    {
        var (runtime, card, wash, gate) = Start();
        gate.Do("bar_on");
        Assert.Empty(card.Started);

        wash.Do("car_hidden");
        Assert.Single(card.OneShots(SoundCues.Doors));
        var brushes = card.PlayingLoop(SoundCues.WashBrushes);
        // Every step of the wash reports again; the brushes do not pile up.
        wash.Do("car_hidden");
        Assert.Equal(brushes, card.PlayingLoop(SoundCues.WashBrushes));

        wash.Do("car_back");
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == SoundCues.WashBrushes);
        Assert.Equal(3, card.OneShots(SoundCues.Doors).Count);
        Assert.Contains(runtime.Events.OfType("sound"), e => e.GetProperty("clip").GetString() == SoundCues.WashBrushes);
    }
}
