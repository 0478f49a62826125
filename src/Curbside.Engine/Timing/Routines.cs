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
    private Routine[] _buffer = new Routine[128];

    internal Routines(GameClock clock) => _clock = clock;

    public int RunningCount => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps);
        if (!owner.IsActive)
        {
            // Unity-style: a routine cannot start on an inactive object.
            routine.IsRunning = false;
            return routine;
        }

        // Listed before the first step, so a stop from inside that step reaches it.
        _running.Add(routine);
        owner.RoutineCount++;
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
    internal void RunDue()
    {
        var count = _running.Count;
        if (_buffer.Length < count)
            _buffer = new Routine[Math.Max(count, _buffer.Length * 2)];
        _running.CopyTo(_buffer);
        for (var i = 0; i < count; i++)
        {
            var routine = _buffer[i];
            _buffer[i] = null!;
            if (routine.IsRunning && IsDue(routine))
                Advance(routine);
        }

        _running.RemoveAll(static r => !r.IsRunning);
    }

    private bool IsDue(Routine routine) => routine.WaitingFor switch
    {
        WaitKind.GameSeconds => _clock.FrameTime + GameClock.Epsilon >= routine.ResumeAt,
        WaitKind.RealSeconds => _clock.RealTime + GameClock.Epsilon >= routine.ResumeAt,
        _ => _clock.Frame >= routine.ResumeFrame,
    };

    private void Advance(Routine routine)
    {
        bool more;
        try
        {
            more = routine.Steps.MoveNext();
        }
        catch
        {
            Stop(routine);
            throw;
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
                routine.ResumeFrame = _clock.Frame + 1;
                break;
        }
    }

    private static void Stop(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Owner.RoutineCount--;
    }
}
