namespace Curbside.Engine.Audio;

/// <summary>The process-wide audio state: the global pause and the backend that makes the sound.</summary>
public sealed class AudioSystem
{
    private bool _paused;

    /// <summary>The backend; null plays nothing (headless, or no sound card).</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Global audio pause. Off in a new process; stays as set across scene loads.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Backend?.SetPaused(value);
        }
    }

    /// <summary>Master volume 0 … 1 from the desktop settings.</summary>
    public float MasterVolume { get; set; } = 1f;
}
