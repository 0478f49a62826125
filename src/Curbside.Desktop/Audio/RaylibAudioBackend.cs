using Curbside.Engine.Audio;
using Raylib_cs;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Plays the synthesized clips through raylib. One-shots are sound aliases of one loaded sound;
/// loops are streams fed every frame so they repeat seamlessly. Without a sound device every call
/// is a silent no-op (and no alias is ever made from an invalid sound: that crashes the process).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int StreamFrames = 4096;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SynthClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private int _nextVoice = 1;
    private bool _paused;

    public RaylibAudioBackend(Action<string> log)
    {
        _log = log;
        if (!SoundDevice.Likely())
        {
            log("no sound device found; the game plays on silently");
            return;
        }

        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log("no sound device could be opened; the game plays on silently");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        foreach (var name in ClipSynth.Names)
        {
            var clip = ClipSynth.Generate(name)!;
            _clips[name] = clip;
            if (!clip.Loop)
                _sounds[name] = LoadSound(clip.Samples);
        }
    }

    public bool Ready { get; }

    public int ActiveVoices => _voices.Count;

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        if (!Ready)
            return 0;
        if (!_clips.TryGetValue(clip, out var data))
        {
            if (_unknown.Add(clip))
                _log($"no sound named \"{clip}\"; it stays silent");
            return 0;
        }

        Voice voice;
        if (loop || data.Loop)
        {
            var stream = Raylib.LoadAudioStream(ClipSynth.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(stream))
                return 0;
            voice = new Voice { Stream = stream, Samples = data.Samples, IsStream = true };
            Refill(voice);
            Raylib.PlayAudioStream(stream);
        }
        else
        {
            if (!_sounds.TryGetValue(clip, out var sound) || !Raylib.IsSoundValid(sound))
                return 0;
            var alias = Raylib.LoadSoundAlias(sound);
            if (!Raylib.IsSoundValid(alias))
                return 0;
            voice = new Voice { Sound = alias };
            Raylib.PlaySound(alias);
        }

        var id = _nextVoice++;
        _voices[id] = voice;
        Apply(voice, volume, pitch);
        if (_paused)
            Pause(voice, true);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
            Unload(v);
    }

    public void Adjust(int voice, float volume, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
            Apply(v, volume, pitch);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.IsStream || _paused || Raylib.IsSoundPlaying(v.Sound));

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices.Values)
            Pause(v, paused);
    }

    /// <summary>Feeds the loops and frees finished one-shots; the host calls it once per frame.</summary>
    public void Update()
    {
        if (!Ready)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream)
            {
                if (!_paused)
                    Refill(v);
            }
            else if (!_paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
            Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
            Unload(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            if (Raylib.IsSoundValid(s))
                Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        if (Ready)
            Raylib.CloseAudioDevice();
    }

    private static void Refill(Voice v)
    {
        var frames = stackalloc short[StreamFrames];
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            for (var i = 0; i < StreamFrames; i++)
            {
                frames[i] = v.Samples[v.Cursor];
                v.Cursor = (v.Cursor + 1) % v.Samples.Length;
            }

            Raylib.UpdateAudioStream(v.Stream, frames, StreamFrames);
        }
    }

    private static void Apply(Voice v, float volume, float pitch)
    {
        var vol = float.IsFinite(volume) ? Math.Clamp(volume, 0, 1) : 0;
        var p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1;
        if (v.IsStream)
        {
            Raylib.SetAudioStreamVolume(v.Stream, vol);
            Raylib.SetAudioStreamPitch(v.Stream, p);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, vol);
            Raylib.SetSoundPitch(v.Sound, p);
        }
    }

    private static void Pause(Voice v, bool paused)
    {
        if (v.IsStream)
        {
            if (paused)
                Raylib.PauseAudioStream(v.Stream);
            else
                Raylib.ResumeAudioStream(v.Stream);
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    private static void Unload(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        else if (Raylib.IsSoundValid(v.Sound))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    private static Sound LoadSound(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = ClipSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioStream Stream;
        public bool IsStream;
        public short[] Samples = [];
        public int Cursor;
    }
}
