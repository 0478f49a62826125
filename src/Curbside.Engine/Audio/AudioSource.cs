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

    /// <summary>The scenes' sources are their button clicks, which the pause panel must not halt.</summary>
    public SoundCategory Category = SoundCategory.Interface;

    private int _voice;

    /// <summary>How many times <see cref="Play"/> was called (tests listen with this).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _voice != 0 && SceneObject.Scene?.Runtime?.Audio.IsPlaying(_voice) == true;

    public void Play()
    {
        PlayCount++;
        if (SceneObject.Scene?.Runtime?.Audio is not { } audio)
            return;
        if (Loop)
        {
            audio.Stop(_voice);
            _voice = audio.PlayLoop(Clip, Category, Volume, Pitch);
        }
        else
        {
            _voice = audio.PlayOneShot(Clip, Category, Volume, Pitch);
        }
    }

    public void Stop()
    {
        if (_voice == 0)
            return;
        SceneObject.Scene?.Runtime?.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Applies new volume and pitch to the playing voice.</summary>
    public void Adjust(float volume, float pitch)
    {
        Volume = volume;
        Pitch = pitch;
        if (_voice != 0)
            SceneObject.Scene?.Runtime?.Audio.Adjust(_voice, volume, pitch);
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
