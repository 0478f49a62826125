/*
 * Stands in for a sound card by keeping the current voices in a dictionary that tests can read.
 * Play hands out ids from 1 upwards, Adjust rewrites an entry and Stop removes it. A one-shot
 * therefore stays in Playing until it is stopped, as nothing here ends with time.
 */
using Curbside.Engine.Audio;

namespace Curbside.Desktop.Tests.Audio;

/// <summary>Records the voices asked for, as a sound card would play them.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    private int _next = 1;

    public Dictionary<int, (string Clip, float Volume, float Pitch, bool Loop)> Playing { get; } = [];

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        var id = _next++;
        Playing[id] = (clip, volume, pitch, loop);
        return id;
    }

    public void Stop(int voice) => Playing.Remove(voice);

    public void Adjust(int voice, float volume, float pitch)
    {
        if (Playing.TryGetValue(voice, out var v))
            Playing[voice] = v with { Volume = volume, Pitch = pitch };
    }

    public bool IsPlaying(int voice) => Playing.ContainsKey(voice);

    public void SetPaused(bool paused)
    {
    }

    /// <summary>
    /// Fails the test when the clip has no voice or more than one.
    /// </summary>
    public (string Clip, float Volume, float Pitch, bool Loop) Only(string clip) => Assert.Single(Playing.Values, v => v.Clip == clip);
}
