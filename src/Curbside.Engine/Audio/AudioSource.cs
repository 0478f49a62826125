using Curbside.Engine.Scenes;

namespace Curbside.Engine.Audio;

/// <summary>A sound on a scene object: a named clip with play and stop.</summary>
public sealed class AudioSource : Component
{
    public string Clip = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnStart;

    private int _voice;

    /// <summary>How many times <see cref="Play"/> was called (tests listen with this).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _voice != 0 && SceneObject.Scene?.Runtime?.Audio.Backend?.IsPlaying(_voice) == true;

    public void Play()
    {
        PlayCount++;
        var audio = SceneObject.Scene?.Runtime?.Audio;
        if (audio?.Backend is not { } backend)
            return;
        if (Loop && _voice != 0)
            backend.Stop(_voice);
        _voice = backend.Play(Clip, Volume * audio.MasterVolume, Pitch, Loop);
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        SceneObject.Scene?.Runtime?.Audio.Backend?.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Applies new volume and pitch to the playing voice.</summary>
    public void Adjust(float volume, float pitch)
    {
        Volume = volume;
        Pitch = pitch;
        var audio = SceneObject.Scene?.Runtime?.Audio;
        if (_voice != 0 && audio?.Backend is { } backend)
            backend.Adjust(_voice, volume * audio.MasterVolume, pitch);
    }

    protected override void OnFirstFrame()
    {
        if (PlayOnStart)
            Play();
    }

    protected override void OnDisabled()
    {
        if (Loop)
            Stop();
    }
}
