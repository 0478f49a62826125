using Curbside.Engine.Audio;

namespace Curbside.Game.Tests.TestKit;

/// <summary>
/// A sound card that remembers: every clip started, what each voice is asked now, and which are
/// held. One-shots play until <see cref="EndOneShots"/>, so a test decides when they are over.
/// </summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int _next = 1;

    public List<Voice> Started { get; } = [];

    public Dictionary<int, Voice> Playing { get; } = [];

    public bool GlobalPause { get; private set; }

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        var v = new Voice(_next++, clip, volume, pitch, loop, false);
        Started.Add(v);
        Playing[v.Id] = v;
        return v.Id;
    }

    public void Stop(int voice) => Playing.Remove(voice);

    public void Adjust(int voice, float volume, float pitch)
    {
        if (Playing.TryGetValue(voice, out var v))
            Playing[voice] = v with { Volume = volume, Pitch = pitch };
    }

    public bool IsPlaying(int voice) => Playing.ContainsKey(voice);

    public void SetPaused(bool paused) => GlobalPause = paused;

    public void SetVoicePaused(int voice, bool paused)
    {
        if (Playing.TryGetValue(voice, out var v))
            Playing[voice] = v with { Held = paused };
    }

    public void EndOneShots()
    {
        foreach (var v in Playing.Values.Where(v => !v.Loop).ToList())
            Playing.Remove(v.Id);
    }

    /// <summary>One-shots started so far of a clip.</summary>
    public List<Voice> OneShots(string clip) => Started.Where(v => v.Clip == clip && !v.Loop).ToList();

    public Voice PlayingLoop(string clip) => Assert.Single(Playing.Values, v => v.Clip == clip && v.Loop);

    internal readonly record struct Voice(int Id, string Clip, float Volume, float Pitch, bool Loop, bool Held);
}
