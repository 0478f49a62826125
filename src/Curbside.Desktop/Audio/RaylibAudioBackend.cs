using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Curbside.Engine.Audio;
using Raylib_cs;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Plays the synthesized clips through raylib. One-shots are sound aliases of one loaded sound;
/// loops are streams fed every frame so they repeat seamlessly. Without a sound device every call
/// is a silent no-op (and no alias is ever made from an invalid sound: that crashes the process).
/// The clips are synthesized on another thread while the game starts; the mix goes through a
/// <see cref="Limiter"/> on its way to the device.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int StreamFrames = 4096;

    // raylib mixes in 32-bit float stereo before the device.
    private const int DeviceChannels = 2;

    // The device's mixing thread calls the limiter; there is one device per process.
    private static Limiter? _limiter;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SynthClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _spareVoices = new();
    // "beep@deck" without a deck version plays as "beep": the dry name, cut once.
    private readonly Dictionary<string, string> _dryNames = new(StringComparer.Ordinal);
    private readonly List<int> _finished = [];
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly List<(string Name, Task<SynthClip?> Made)> _making = [];
    private int _nextVoice = 1;
    private bool _paused;
    private bool _limiterAttached;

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
        // The device picks its own rate (44.1 or 48 kHz); the release time hardly differs.
        _limiter = new Limiter(48000);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        _limiterAttached = true;
        // Each clip is made on its own, so the first ones play while the long loops are still being made.
        foreach (var name in ClipSynth.Names)
            _making.Add((name, Task.Run(() => ClipSynth.Generate(name))));
    }

    public bool Ready { get; }

    public int ActiveVoices => _voices.Count;

    public int Play(string clip, float volume, float pitch, bool loop)
    {
        if (!Ready)
            return 0;
        LoadMadeClips();
        // A clip asked for in a room ("crash@deck") without a version for it plays dry.
        if (!_clips.ContainsKey(clip) && clip.IndexOf('@', StringComparison.Ordinal) is > 0 and var at)
        {
            if (!_dryNames.TryGetValue(clip, out var dry))
                _dryNames[clip] = dry = clip[..at];
            clip = dry;
        }
        if (!_clips.TryGetValue(clip, out var data))
        {
            if (StillMaking(clip))
                return 0;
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
            voice = RentVoice();
            voice.Stream = stream;
            voice.Samples = data.Samples;
            voice.IsStream = true;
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
            voice = RentVoice();
            voice.Sound = alias;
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
            Retire(v);
    }

    // Voices are kept for the next sound, so a beep or a tick while driving allocates nothing.
    private Voice RentVoice() => _spareVoices.TryPop(out var v) ? v : new Voice();

    private void Retire(Voice v)
    {
        Unload(v);
        v.Sound = default;
        v.Stream = default;
        v.IsStream = false;
        v.Held = false;
        v.Samples = [];
        v.Cursor = 0;
        _spareVoices.Push(v);
    }

    public void Adjust(int voice, float volume, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
            Apply(v, volume, pitch);
    }

    // raylib's pan runs from 1 (left) through 0.5 (middle) to 0 (right).
    public void SetPan(int voice, float side)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        var pan = (1f - Math.Clamp(side, -1f, 1f)) / 2f;
        if (v.IsStream)
            Raylib.SetAudioStreamPan(v.Stream, pan);
        else
            Raylib.SetSoundPan(v.Sound, pan);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.IsStream || _paused || v.Held || Raylib.IsSoundPlaying(v.Sound));

    public void SetVoicePaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Held == paused)
            return;
        v.Held = paused;
        if (!_paused)
            Pause(v, paused);
    }

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices.Values)
            Pause(v, paused || v.Held);
    }

    /// <summary>Feeds the loops and frees finished one-shots; the host calls it once per frame.</summary>
    public void Update()
    {
        if (!Ready)
            return;
        LoadMadeClips();
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsStream)
            {
                if (!_paused && !v.Held)
                    Refill(v);
            }
            else if (!_paused && !v.Held && !Raylib.IsSoundPlaying(v.Sound))
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
            Stop(id);
    }

    public void Dispose()
    {
        // Cutting the mix off mid-wave clicks: fade it out over a few device periods first.
        if (Ready && _voices.Count > 0 && !_paused)
        {
            for (var step = 7; step >= 0; step--)
            {
                Raylib.SetMasterVolume(step / 8f);
                Thread.Sleep(8);
            }
        }

        foreach (var v in _voices.Values)
            Unload(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            if (Raylib.IsSoundValid(s))
                Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        if (_limiterAttached)
        {
            Raylib.DetachAudioMixedProcessor(&LimitMix);
            _limiterAttached = false;
        }

        if (Ready)
            Raylib.CloseAudioDevice();
    }

    /// <summary>Blocks until the clips are made and loaded (tests; the game never waits for them).</summary>
    public void WaitForClips()
    {
        if (!Ready)
            return;
        foreach (var (_, made) in _making)
            ((IAsyncResult)made).AsyncWaitHandle.WaitOne();
        LoadMadeClips();
    }

    private bool StillMaking(string clip)
    {
        foreach (var (name, _) in _making)
        {
            if (name == clip)
                return true;
        }

        return false;
    }

    // The synthesized clips become sounds on this thread as they are made.
    private void LoadMadeClips()
    {
        for (var i = _making.Count - 1; i >= 0; i--)
        {
            var (name, made) = _making[i];
            if (!made.IsCompleted)
                continue;
            _making.RemoveAt(i);
            if (made.IsCompletedSuccessfully && made.Result is { } clip)
            {
                _clips[name] = clip;
                if (!clip.Loop)
                    _sounds[name] = LoadSound(clip.Samples);
            }
            else
            {
                _log($"the sound \"{name}\" could not be made ({made.Exception?.GetBaseException().Message}); it stays silent");
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        if (_limiter is { } limiter && buffer is not null)
            limiter.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);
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

        /// <summary>Halted by the pause panel.</summary>
        public bool Held;
        public short[] Samples = [];
        public int Cursor;
    }
}
