using Curbside.Engine.Hosting;

namespace Curbside.Engine.Audio;

/// <summary>
/// The process-wide audio state: the backend, the global pause (mute), the pause panel's hold on
/// the game's sounds, and the mixer. Every voice goes through here so its category's volume, the
/// ducking under cues and the pause reach it, and every one-shot shows in the event log.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How far the ambience and music drop while an effect plays.</summary>
    public const float DuckLevel = 0.4f;

    // Fast down so a cue is heard at once, slow back up so the place returns gently (per second).
    private const float DuckAttack = 12f;
    private const float DuckRelease = 1.5f;

    private readonly EventLog? _events;
    private readonly Dictionary<int, VoiceInfo> _voices = [];
    private readonly List<int> _finished = [];
    private readonly List<IFrameSounds> _frameSounds = [];
    private readonly float[] _volumes = [1f, 1f, 1f, 1f, 1f];
    private IAudioBackend? _backend;
    private bool _paused;
    private bool _gamePaused;
    private float _duck = 1f;
    private int _effectsPlaying;

    public AudioSystem(EventLog? events = null) => _events = events;

    /// <summary>The backend; null plays nothing (no sound card). Headless runs use one that discards.</summary>
    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(_backend, value))
                return;
            _backend = value;
            _voices.Clear();
            _effectsPlaying = 0;
            foreach (var f in _frameSounds)
                f.Reset();
            if (value is not null && _paused)
                value.SetPaused(true);
        }
    }

    /// <summary>
    /// True when sounds go somewhere: a sound card, or the discarding backend of a headless run whose
    /// event log hears them. Without one, what only feeds the speakers skips its work.
    /// </summary>
    public bool Heard => _backend is not null;

    /// <summary>Global audio pause (the mute button). Off in a new process; stays as set across scene loads.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            _backend?.SetPaused(value);
        }
    }

    /// <summary>
    /// The pause panel's hold: every sound but the interface's halts, and no new game sound starts
    /// (a beep or a crash under the pause panel would only pile up for the resume).
    /// </summary>
    public bool GamePaused
    {
        get => _gamePaused;
        set
        {
            if (_gamePaused == value)
                return;
            _gamePaused = value;
            if (_backend is null)
                return;
            foreach (var (id, v) in _voices)
            {
                if (v.Category != SoundCategory.Interface)
                    _backend.SetVoicePaused(id, value);
            }
        }
    }

    /// <summary>Master volume 0 … 1 from the desktop settings.</summary>
    public float MasterVolume
    {
        get => _volumes[0];
        set => SetVolume(0, value);
    }

    /// <summary>Where the ambience and music stand against their full level: 1, or down to <see cref="DuckLevel"/> under a cue.</summary>
    public float Duck => _duck;

    /// <summary>
    /// The room the stage's effects ring in ("deck" under a concrete roof), or null for open air.
    /// A one-shot effect then asks the backend for its clip in that room ("crash@deck"); a backend
    /// without that version plays the dry clip.
    /// </summary>
    public string? EffectsRoom { get; set; }

    /// <summary>The slider of a category, 0 … 1 (the interface follows the effects slider).</summary>
    public float Volume(SoundCategory category) => _volumes[Slider(category)];

    public void SetVolume(SoundCategory category, float volume) => SetVolume(Slider(category), volume);

    /// <summary>
    /// The level a clip of this category leaves the mixer at, before its own volume: master ×
    /// slider × the category's share of the headroom × ducking.
    /// </summary>
    public float Gain(SoundCategory category)
    {
        var gain = _volumes[0] * _volumes[Slider(category)] * Headroom(category);
        return category is SoundCategory.Ambience or SoundCategory.Music ? gain * _duck : gain;
    }

    /// <summary>
    /// Each category's share of full scale. Together they leave room, and the desktop limiter
    /// catches the rest when a crash, a sting and the coins land on a revving engine at once.
    /// </summary>
    public static float Headroom(SoundCategory category) => category switch
    {
        SoundCategory.Interface => 0.7f,
        SoundCategory.Effects => 0.75f,
        SoundCategory.Engine => 0.5f,
        SoundCategory.Ambience => 0.3f,
        SoundCategory.Music => 0.2f,
        _ => 0.5f,
    };

    /// <summary>Registers sounds that follow the game every frame (cars, places).</summary>
    public void AddFrameSounds(IFrameSounds sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        if (!_frameSounds.Contains(sounds))
            _frameSounds.Add(sounds);
    }

    /// <summary>The registered frame sounds of a type, if any (tests and hosts look them up).</summary>
    public T? FrameSounds<T>()
        where T : class, IFrameSounds
    {
        foreach (var f in _frameSounds)
        {
            if (f is T t)
                return t;
        }

        return null;
    }

    /// <summary>
    /// Starts a clip once. Logged as a "sound" event whether or not a sound card plays it. Muted,
    /// nothing starts (a held one-shot would only go off late, on unmuting); under the pause panel
    /// only interface sounds start. Returns the voice (0 when nothing plays).
    /// </summary>
    public int PlayOneShot(string clip, SoundCategory category, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_paused || (_gamePaused && category != SoundCategory.Interface))
            return 0;
        var room = category == SoundCategory.Effects ? EffectsRoom : null;
        if (_events is { IsEnabled: true } events)
        {
            var (name, v, p) = (CategoryName(category), MathF.Round(volume, 2), MathF.Round(pitch, 2));
            if (room is null)
                events.Emit("sound", new { clip, category = name, volume = v, pitch = p });
            else
                events.Emit("sound", new { clip, category = name, volume = v, pitch = p, room });
        }

        if (_backend is null)
            return 0;
        var id = _backend.Play(room is null ? clip : InRoom(clip, room), Level(volume, category), pitch, loop: false);
        if (id == 0)
            return 0;
        _voices[id] = new VoiceInfo(category, volume, pitch, OneShot: true);
        if (category == SoundCategory.Effects)
            _effectsPlaying++;
        return id;
    }

    // "crash@deck", joined once per clip and room: a beep on a parking deck allocates nothing.
    private readonly Dictionary<(string Clip, string Room), string> _roomClips = [];

    private string InRoom(string clip, string room)
    {
        if (!_roomClips.TryGetValue((clip, room), out var name))
            _roomClips[(clip, room)] = name = clip + "@" + room;
        return name;
    }

    /// <summary>
    /// Starts a clip that repeats until stopped. The running hums (engine, ambience) are state and
    /// not logged; a loop that marks something happening (the wash's brushes) is, with <paramref name="logged"/>.
    /// </summary>
    public int PlayLoop(string clip, SoundCategory category, float volume = 1f, float pitch = 1f, bool logged = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (logged && _events is { IsEnabled: true } events)
            events.Emit("sound", new { clip, category = CategoryName(category), volume = MathF.Round(volume, 2), pitch = MathF.Round(pitch, 2), loop = true });
        if (_backend is null)
            return 0;
        var id = _backend.Play(clip, Level(volume, category), pitch, loop: true);
        if (id == 0)
            return 0;
        _voices[id] = new VoiceInfo(category, volume, pitch, OneShot: false);
        if (_gamePaused && category != SoundCategory.Interface)
            _backend.SetVoicePaused(id, true);
        return id;
    }

    /// <summary>Places a playing voice between the speakers: −1 all left, 0 middle, +1 all right.</summary>
    public void Pan(int voice, float side)
    {
        if (_backend is null || voice == 0 || !_voices.ContainsKey(voice) || !float.IsFinite(side))
            return;
        _backend.SetPan(voice, Math.Clamp(side, -1f, 1f));
    }

    /// <summary>New volume (before the mixer) and pitch for a playing voice.</summary>
    public void Adjust(int voice, float volume, float pitch)
    {
        if (_backend is null || !_voices.TryGetValue(voice, out var v))
            return;
        _voices[voice] = v with { Volume = volume, Pitch = pitch };
        _backend.Adjust(voice, Level(volume, v.Category), pitch);
    }

    public void Stop(int voice)
    {
        if (voice == 0 || !_voices.Remove(voice, out var v))
            return;
        if (v.OneShot && v.Category == SoundCategory.Effects)
            _effectsPlaying--;
        _backend?.Stop(voice);
    }

    /// <summary>Stops every voice of a category (a new scene starts without the last one's effects).</summary>
    public void StopAll(SoundCategory category)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Category == category)
                _finished.Add(id);
        }

        foreach (var id in _finished)
            Stop(id);
    }

    public bool IsPlaying(int voice) => voice != 0 && _voices.ContainsKey(voice) && _backend?.IsPlaying(voice) == true;

    /// <summary>
    /// End of every frame: the frame sounds follow the game, finished one-shots are let go, and
    /// the ambience ducks while an effect plays.
    /// </summary>
    public void EndFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_backend is null)
            return;
        foreach (var f in _frameSounds)
            f.Update(runtime);

        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.OneShot && !_backend.IsPlaying(id))
                _finished.Add(id);
        }

        foreach (var id in _finished)
            Stop(id);

        var target = _effectsPlaying > 0 ? DuckLevel : 1f;
        if (_duck == target)
            return;
        var dt = Math.Clamp(runtime.Clock.RealDelta, 0f, 0.1f);
        _duck = target < _duck
            ? Math.Max(target, _duck - (DuckAttack * dt))
            : Math.Min(target, _duck + (DuckRelease * dt * (1f - DuckLevel)));
        Reapply(SoundCategory.Ambience, SoundCategory.Music);
    }

    /// <summary>Voices the mixer holds now.</summary>
    public int VoiceCount => _voices.Count;

    private void SetVolume(int slider, float volume)
    {
        var v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (_volumes[slider] == v)
            return;
        _volumes[slider] = v;
        ReapplyAll();
    }

    private void ReapplyAll()
    {
        if (_backend is null)
            return;
        foreach (var (id, v) in _voices)
            _backend.Adjust(id, Level(v.Volume, v.Category), v.Pitch);
    }

    private void Reapply(SoundCategory a, SoundCategory b)
    {
        if (_backend is null)
            return;
        foreach (var (id, v) in _voices)
        {
            if (v.Category == a || v.Category == b)
                _backend.Adjust(id, Level(v.Volume, v.Category), v.Pitch);
        }
    }

    private float Level(float volume, SoundCategory category) =>
        (float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f) * Gain(category);

    // Slider 0 is the master; the interface shares the effects slider.
    private static int Slider(SoundCategory category) => category switch
    {
        SoundCategory.Interface or SoundCategory.Effects => 1,
        SoundCategory.Engine => 2,
        SoundCategory.Ambience => 3,
        SoundCategory.Music => 4,
        _ => 1,
    };

    private static string CategoryName(SoundCategory category) => category switch
    {
        SoundCategory.Interface => "interface",
        SoundCategory.Effects => "effects",
        SoundCategory.Engine => "engine",
        SoundCategory.Ambience => "ambience",
        SoundCategory.Music => "music",
        _ => "effects",
    };

    private readonly record struct VoiceInfo(SoundCategory Category, float Volume, float Pitch, bool OneShot);
}
