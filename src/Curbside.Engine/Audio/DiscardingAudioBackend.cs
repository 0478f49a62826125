namespace Curbside.Engine.Audio;

/// <summary>
/// A sound card that plays nothing: headless runs take the same path as the window, and a one-shot
/// counts as playing for the length the caller expects (none), so it ends at the next frame.
/// </summary>
public sealed class DiscardingAudioBackend : IAudioBackend
{
    private readonly HashSet<int> _loops = [];
    private int _next = 1;

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        var id = _next++;
        if (loop)
            _loops.Add(id);
        return id;
    }

    public void Stop(int voice) => _loops.Remove(voice);

    public void Adjust(int voice, float volume, float pitch)
    {
    }

    public bool IsPlaying(int voice) => _loops.Contains(voice);

    public void SetPaused(bool paused)
    {
    }

    public void SetVoicePaused(int voice, bool paused)
    {
    }
}
