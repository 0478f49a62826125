namespace Curbside.Engine.Audio;

/// <summary>Sounds that follow the game's state every frame (engine hum, ambience) rather than firing once.</summary>
public interface IFrameSounds
{
    /// <summary>Runs at the end of every frame while there is a backend.</summary>
    void Update(GameRuntime runtime);

    /// <summary>The backend went away or changed: forget every voice.</summary>
    void Reset();
}
