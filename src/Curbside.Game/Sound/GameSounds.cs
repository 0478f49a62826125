using Curbside.Engine;
using Curbside.Engine.Audio;

namespace Curbside.Game.Sound;

/// <summary>Hooks the game's running sounds (cars, places, stage machinery) into a runtime; hosts call it once.</summary>
public static class GameSounds
{
    public static void Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Audio.FrameSounds<CarSounds>() is not null)
            return;
        var cars = new CarSounds();
        runtime.Audio.AddFrameSounds(cars);
        runtime.Audio.AddFrameSounds(new PlaceSounds(cars));
        runtime.Audio.AddFrameSounds(new ParkingSensorSounds());
        StageEventSounds.Attach(runtime);
        // A pump or a sting of the last scene does not run on into the next.
        runtime.Scenes.SceneStarted += _ => runtime.Audio.StopAll(SoundCategory.Effects);
    }
}
