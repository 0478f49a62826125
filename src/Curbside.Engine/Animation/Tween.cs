namespace Curbside.Engine.Animation;

/// <summary>
/// A handle to a running value tween. It goes stale when the tween ends (its slot is reused), after
/// which every call does nothing.
/// </summary>
public readonly struct Tween
{
    private readonly ValueTween? _tween;
    private readonly int _version;

    internal Tween(ValueTween tween)
    {
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>True while the tween this handle names is still playing.</summary>
    public bool IsRunning => Live is not null;

    private ValueTween? Live => _tween is { Running: true } t && t.Version == _version ? t : null;

    /// <summary>Called on every update with the current value, the last time with the end value.</summary>
    public Tween OnUpdate(Action<float> update)
    {
        if (Live is { } t)
            t.Update = update;
        return this;
    }

    /// <summary>Called once, after the last update.</summary>
    public Tween OnComplete(Action completed)
    {
        if (Live is { } t)
            t.Completed = completed;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } t)
            t.Easing = ease;
        return this;
    }

    /// <summary>Seconds of game time before it starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } t)
            t.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays this many more times after the first; a negative count repeats for ever.</summary>
    public Tween SetRepeats(int repeats)
    {
        if (Live is { } t)
            t.RepeatsLeft = repeats;
        return this;
    }

    /// <summary>Stops it where it is, with no further update.</summary>
    public void Cancel()
    {
        if (Live is { } t)
            t.Running = false;
    }
}
