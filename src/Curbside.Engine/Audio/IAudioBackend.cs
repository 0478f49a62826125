namespace Curbside.Engine.Audio;

/// <summary>Plays clips by name. The desktop backend synthesizes them; headless there is none, or one that discards.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(string clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    /// <summary>Changes a playing voice (engine hum follows the throttle this way).</summary>
    void Adjust(int voice, float volume, float pitch);

    bool IsPlaying(int voice);

    /// <summary>The process-wide pause: every voice halts while it is on.</summary>
    void SetPaused(bool paused);

    /// <summary>Halts or resumes one voice (the pause panel halts the game's sounds, not its clicks).</summary>
    void SetVoicePaused(int voice, bool paused);

    /// <summary>Places a playing voice between the speakers: −1 all left, 0 middle, +1 all right. A mono card ignores it.</summary>
    void SetPan(int voice, float side)
    {
    }
}
