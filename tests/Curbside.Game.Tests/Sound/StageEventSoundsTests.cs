/*
 * Checks the sounds that the moving parts of a stage make: drum, car wash and gate. Start builds a
 * small scene with a car in it, and each test sends trigger messages to the zone by hand, so no
 * car has to be driven into it. HeadlessHost then runs the clock through the waits, and the
 * recording backend shows which cues started, in what order, and which loops still play.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Hosting;
using Curbside.Engine.Physics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Testing;
using Curbside.Game.Sound;
using Curbside.Game.StageEvents;
using Curbside.Game.Tests.TestKit;

namespace Curbside.Game.Tests.Sound;

public class StageEventSoundsTests
{
    /// <summary>
    /// Maps logged action names to cues. Several actions may share one, as doors_closed and
    /// car_back do, and null marks an action that makes no sound.
    /// </summary>
    [Theory]
    [InlineData("barrier_open", "barrier")]
    [InlineData("doors_closed", "doors")]
    [InlineData("car_back", "doors")]
    [InlineData("car_hidden", "brushes")]
    [InlineData("fuel_start", "fuel")]
    [InlineData("drum", "drum")]
    [InlineData("trailer_swap", "hitch")]
    [InlineData("go_on", "go")]
    [InlineData("bar_on", null)]
    [InlineData("phase2", null)]
    public void EachMovingPart_HasItsCue(string action, string? clip) => Assert.Equal(clip, StageEventSounds.CueFor(action));

    [Fact]
    public void Drum_RollsWhenItIsLetGo_Once()
    {
        var (runtime, card, objects) = Start(scene =>
        {
            var drum = new SceneObject("Drum");
            // The drum starts inactive, which is the state before the trigger lets it go.
            drum.SetActive(false);
            var zone = new SceneObject("DrumZone");
            zone.AddComponent(new DrumRoll { Drum = drum });
            scene.AddRoot(drum);
            scene.AddRoot(zone);
        });
        var roll = objects("DrumZone").GetComponent<DrumRoll>()!;
        var car = CarCollider(runtime);

        Messages.TriggerEntered(roll, car);
        // The second entry must add nothing; the Single below fails if the drum rolls twice.
        Messages.TriggerEntered(roll, car);

        Assert.Single(card.OneShots(SoundCues.Drum));
        Assert.Contains(runtime.Events.OfType("sound"), e => e.GetProperty("clip").GetString() == SoundCues.Drum);
    }

    [Fact]
    public void WashBrushes_TurnFromTheCarGoingInUntilItComesBack()
    {
        var (runtime, card, objects) = Start(scene =>
        {
            string[] names = ["Phase1", "Phase2", "CarPosition", "CarWash", "Camera", "Door1", "Door2", "Prado"];
            foreach (var n in names)
                scene.AddRoot(new SceneObject(n));
            // The second phase and the wash start switched off, so the trigger has something to
            // switch on when the car goes in.
            scene.Find("Phase2")!.SetActive(false);
            scene.Find("CarWash")!.SetActive(false);
            var zone = new SceneObject("WashZone");
            zone.AddComponent(new Car2Stage5Trigger
            {
                Phase1 = scene.Find("Phase1"),
                Phase2 = scene.Find("Phase2"),
                CarPosition = scene.Find("CarPosition"),
                CarWash = scene.Find("CarWash"),
                PradoRCCCamera = scene.Find("Camera"),
                Door1 = scene.Find("Door1"),
                Door2 = scene.Find("Door2"),
                Prado = scene.Find("Prado"),
            });
            scene.AddRoot(zone);
        });
        var wash = objects("WashZone").GetComponent<Car2Stage5Trigger>()!;
        var car = CarCollider(runtime);
        var host = new HeadlessHost(runtime);

        PhysicsStep.Run(runtime, () => Messages.TriggerStay(wash, car));
        // A stay is reported on each step the car remains, so the repeat must neither sound the
        // doors again nor start the brushes anew.
        PhysicsStep.Run(runtime, () => Messages.TriggerStay(wash, car));
        Assert.Single(card.OneShots(SoundCues.Doors));
        card.PlayingLoop(SoundCues.WashBrushes);

        // Stops a second short of the wash's end, where the brushes must still turn. The next 1.5
        // s pass the end by about half a second.
        host.Run(Car2Stage5Trigger.WashSeconds - 1);
        card.PlayingLoop(SoundCues.WashBrushes);
        host.Run(1.5);
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == SoundCues.WashBrushes);
        // The doors sound once as the car goes in and once more as it comes back.
        Assert.Equal(2, card.OneShots(SoundCues.Doors).Count);
    }

    [Fact]
    public void WashBrushes_StopWithTheirStage_AndHoldWhileFrozen()
    {
        var (runtime, card, objects) = Start(scene =>
        {
            string[] names = ["Phase1", "Phase2", "CarPosition", "CarWash", "Camera", "Door1", "Door2", "Prado"];
            foreach (var n in names)
                scene.AddRoot(new SceneObject(n));
            var zone = new SceneObject("WashZone");
            zone.AddComponent(new Car2Stage5Trigger
            {
                Phase1 = scene.Find("Phase1"), Phase2 = scene.Find("Phase2"), CarPosition = scene.Find("CarPosition"), CarWash = scene.Find("CarWash"),
                PradoRCCCamera = scene.Find("Camera"), Door1 = scene.Find("Door1"), Door2 = scene.Find("Door2"), Prado = scene.Find("Prado"),
            });
            scene.AddRoot(zone);
        });
        // Gives the scene change at the end of the test somewhere to go.
        runtime.Scenes.Register("MainMenu", s => s.AddRoot(new SceneObject("Menu")));
        var wash = objects("WashZone").GetComponent<Car2Stage5Trigger>()!;
        PhysicsStep.Run(runtime, () => Messages.TriggerStay(wash, CarCollider(runtime)));
        var host = new HeadlessHost(runtime);

        runtime.Clock.TimeScale = 0;
        host.Step();
        // With time frozen the loop is kept at volume 0 and not stopped, so it can carry on when
        // the clock runs again.
        Assert.Equal(0f, card.PlayingLoop(SoundCues.WashBrushes).Volume);
        runtime.Clock.TimeScale = 1;
        host.Step();
        Assert.True(card.PlayingLoop(SoundCues.WashBrushes).Volume > 0);

        // Only a few steps have run by now, so the brushes stop because their scene is left and
        // not because the wash has finished.
        runtime.Scenes.LoadSceneAsync("MainMenu");
        host.Step(3);
        Assert.DoesNotContain(card.Playing.Values, v => v.Clip == SoundCues.WashBrushes);
    }

    [Fact]
    public void HoldZone_TicksRisingWhileItsBarShows_ThenGoChimes()
    {
        var (runtime, card, objects) = Start(scene =>
        {
            foreach (var n in new[] { "First", "Second", "Bar", "Go" })
                scene.AddRoot(new SceneObject(n));
            // The next phase, the bar and the go sign start hidden, so what the gate shows comes
            // from the trigger.
            scene.Find("Second")!.SetActive(false);
            scene.Find("Bar")!.SetActive(false);
            scene.Find("Go")!.SetActive(false);
            var zone = new SceneObject("Gate");
            zone.AddComponent(new Car6Stage5Trigger { FirstPhase = scene.Find("First"), SecondPhase = scene.Find("Second"), ParkingBar = scene.Find("Bar"), Go = scene.Find("Go") });
            scene.AddRoot(zone);
        });
        var gate = objects("Gate").GetComponent<Car6Stage5Trigger>()!;
        Messages.TriggerEntered(gate, CarCollider(runtime));
        // One entry is enough to begin the wait, and the extra second lets the go chime follow it.
        new HeadlessHost(runtime).Run(Car6Stage5Trigger.WaitSeconds + 1);

        var ticks = card.OneShots(SoundCues.HoldTick);
        Assert.Equal(10, ticks.Count);
        Assert.True(ticks.Zip(ticks.Skip(1)).All(p => p.Second.Pitch > p.First.Pitch), "each tick higher than the last");
        Assert.Single(card.OneShots(SoundCues.Go));
        // Started keeps the order of play, so the last tick must stand before the first go chime.
        Assert.True(card.Started.FindLastIndex(v => v.Clip == SoundCues.HoldTick) < card.Started.FindIndex(v => v.Clip == SoundCues.Go));
    }

    /// <summary>
    /// Starts a runtime with a scene made by build plus a car, and returns it with its backend and
    /// a lookup by name. The event log is created recording, and the sounds are attached before the
    /// scene starts. The lookup searches the scene active at the time of the call and gives null
    /// for an unknown name.
    /// </summary>
    private static (GameRuntime, RecordingAudioBackend, Func<string, SceneObject>) Start(Action<Scene> build)
    {
        var runtime = new GameRuntime(events: new EventLog(record: true));
        var card = new RecordingAudioBackend();
        runtime.Audio.Backend = card;
        GameSounds.Attach(runtime);
        runtime.Scenes.Register("GamePlay", scene =>
        {
            build(scene);
            // Name and tag are both Car: CarCollider finds it by the name, and the tag marks it as
            // the car for triggers.
            var car = new SceneObject("Car", "Car");
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f) });
            scene.AddRoot(car);
        });
        Assert.True(runtime.Start("GamePlay"));
        runtime.RunFrame(1.0 / 60);
        return (runtime, card, name => runtime.Scenes.Active!.Find(name)!);
    }

    private static Collider CarCollider(GameRuntime runtime) => runtime.Scenes.Active!.Find("Car")!.GetComponent<BoxCollider>()!;
}
