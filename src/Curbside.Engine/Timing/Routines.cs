using System.Runtime.InteropServices;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Timing;

/// <summary>
/// Timed routines: iterators that yield waits of game time or real time. Starting one runs its
/// first step inside the starting call; a routine ends when it finishes, is stopped, or its
/// object is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly GameClock _clock;
    private readonly List<Routine> _running = new(128);
    private bool _anyStopped;

    internal Routines(GameClock clock) => _clock = clock;

    /// <summary>Routines started and not yet ended.</summary>
    public int RunningCount { get; private set; }

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return Start(new Routine(owner, steps));
    }

    /// <summary>Starts a routine made earlier with <see cref="Component.PrepareRoutine"/>; each one starts once.</summary>
    internal Routine Start(Routine routine)
    {
        if (routine.Started)
            throw new InvalidOperationException($"a routine of {routine.Owner.GetType().Name} was started twice");
        routine.Started = true;
        var owner = routine.Owner;
        if (!owner.IsActive)
        {
            // A routine cannot start on an inactive object: deactivation would end it anyway.
            routine.IsRunning = false;
            return routine;
        }

        // Listed before the first step, so a stop from inside that step reaches it.
        _running.Add(routine);
        owner.RoutineCount++;
        RunningCount++;
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
            return;
        foreach (var routine in _running)
        {
            if (routine.Owner == owner && routine.IsRunning)
                Stop(routine);
        }
    }

    /// <summary>Steps every routine whose wait is over. Routines started meanwhile wait for the next frame.</summary>
    /// <remarks>
    /// A plain walk: with a few of many routines due per frame it beats a heap, whose pops and
    /// pushes cost more than testing every routine's wait.
    /// </remarks>
    internal void RunDue()
    {
        // Steps may start routines (appended, not walked now) or stop them (flagged, removed
        // below), never remove one, so this view of the list stays valid.
        var running = CollectionsMarshal.AsSpan(_running);
        var game = _clock.FrameTime + GameClock.Epsilon;
        var real = _clock.RealTime + GameClock.Epsilon;
        double frame = _clock.Frame;
        foreach (var routine in running)
        {
            var now = routine.WaitingFor switch
            {
                WaitKind.GameSeconds => game,
                WaitKind.RealSeconds => real,
                _ => frame,
            };
            if (now >= routine.ResumeAt && routine.IsRunning)
                Advance(routine);
        }

        if (_anyStopped)
        {
            _anyStopped = false;
            _running.RemoveAll(static r => !r.IsRunning);
        }
    }

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            // A failing step ends its routine only.
            Stop(routine);
            routine.Owner.Fault(e, "timed routine");
            return;
        }

        if (!routine.IsRunning)
            return;
        if (!more)
        {
            Stop(routine);
            return;
        }

        var wait = routine.Steps.Current;
        routine.WaitingFor = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.GameSeconds:
                routine.ResumeAt = _clock.FrameTime + wait.Duration;
                break;
            case WaitKind.RealSeconds:
                routine.ResumeAt = _clock.RealTime + wait.Duration;
                break;
            default:
                routine.ResumeAt = _clock.Frame + 1;
                break;
        }
    }

    private void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Owner.RoutineCount--;
        RunningCount--;
        _anyStopped = true;
    }
}
