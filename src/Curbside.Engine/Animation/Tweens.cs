using Curbside.Engine.Scenes;
using Curbside.Engine.Timing;

namespace Curbside.Engine.Animation;

/// <summary>
/// Value tweens in game time: a float from one value to another over some seconds, reported to an
/// update callback once per frame. Tweens are pooled, so a running tween costs no allocation per frame.
/// A tween started for a component ends with that component.
/// </summary>
public sealed class Tweens
{
    private readonly GameClock _clock;
    private readonly List<ValueTween> _running = new(16);
    private readonly Stack<ValueTween> _pool = new();

    internal Tweens(GameClock clock) => _clock = clock;

    /// <summary>Tweens still playing.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var t in _running)
                n += t.Running ? 1 : 0;
            return n;
        }
    }

    /// <summary>Starts a tween of a value; <paramref name="owner"/>, when given, ends it with itself.</summary>
    public Tween Value(float from, float to, float seconds, Component? owner = null)
    {
        var tween = _pool.Count > 0 ? _pool.Pop() : new ValueTween();
        tween.Version++;
        tween.Reset(from, to, seconds, owner);
        _running.Add(tween);
        return new Tween(tween);
    }

    /// <summary>Moves every tween on by this frame's game time and calls its update.</summary>
    internal void Update()
    {
        var dt = _clock.FrameDelta;
        // Tweens started by a callback join on the next frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.Running)
                continue;
            if (t.Owner is { Destroyed: true })
            {
                t.Running = false;
                continue;
            }

            // Its first update reports the start value; time counts from there.
            if (t.Fresh)
                t.Fresh = false;
            else
                t.Elapsed += dt;
            var moving = t.Elapsed - t.Delay;
            if (moving < 0f)
                continue;
            // Frame times summed in floats fall a hair short of the end; that hair is not another frame.
            var done = t.Seconds <= 0f || moving >= t.Seconds - 1e-4f;
            var value = done ? t.To : t.ValueAt(moving / t.Seconds);
            Call(t, t.Update, value);
            if (!done || !t.Running)
                continue;
            if (t.RepeatsLeft != 0)
            {
                if (t.RepeatsLeft > 0)
                    t.RepeatsLeft--;
                t.Elapsed = t.Delay + (t.Seconds > 0f ? moving - t.Seconds : 0f);
                continue;
            }

            t.Running = false;
            if (t.Completed is { } completed)
                Call(t, completed);
        }

        Compact();
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t.Running)
            {
                _running[n++] = t;
                continue;
            }

            t.Update = null;
            t.Completed = null;
            t.Owner = null;
            _pool.Push(t);
        }

        _running.RemoveRange(n, _running.Count - n);
    }

    private static void Call(ValueTween t, Action<float>? update, float value)
    {
        if (update is null)
            return;
        try
        {
            update(value);
        }
        catch (Exception e)
        {
            t.Running = false;
            Report(t, e);
        }
    }

    private static void Call(ValueTween t, Action completed)
    {
        try
        {
            completed();
        }
        catch (Exception e)
        {
            Report(t, e);
        }
    }

    // A callback that throws ends its tween; the game goes on.
    private static void Report(ValueTween t, Exception e) => t.Owner?.Fault(e, "tween");

    /// <summary>Ends the tweens of components that are gone.</summary>
    internal void RemoveDestroyed()
    {
        foreach (var t in _running)
        {
            if (t.Owner is { Destroyed: true })
                t.Running = false;
        }

        Compact();
    }
}
