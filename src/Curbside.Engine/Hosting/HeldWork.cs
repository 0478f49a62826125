namespace Curbside.Engine.Hosting;

/// <summary>
/// Work the game waits for, such as a plan for the autopilot. While any is running the game holds:
/// no frame begins and no further physics step runs (no game or real time passes), so what the
/// work gives arrives at the same step of game time however long the machine takes over it. With
/// no <see cref="Runner"/> the work runs at once, inside <see cref="Start"/> (headless runs and
/// tests); the window runs it off the main thread so the picture keeps drawing meanwhile.
/// </summary>
public sealed class HeldWork
{
    private int _running;

    /// <summary>Runs a piece of work somewhere (a worker thread); null runs it inline.</summary>
    public Action<Action>? Runner { get; set; }

    /// <summary>True while work started through a runner has not finished.</summary>
    public bool Busy => Volatile.Read(ref _running) > 0;

    /// <summary>Starts <paramref name="work"/> for <paramref name="job"/>; a fault in it is kept on the job, never thrown.</summary>
    public void Start(HeldJob job, Action work)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentNullException.ThrowIfNull(work);
        job.Begin(work);
        if (Runner is not { } runner)
        {
            job.Execute();
            return;
        }

        Interlocked.Increment(ref _running);
        try
        {
            runner(job.ExecuteAndRelease(this));
        }
        catch (Exception e)
        {
            // A runner that cannot take it: do it here rather than hold the game for ever.
            Interlocked.Decrement(ref _running);
            job.Fail(e);
        }
    }

    internal void Release() => Interlocked.Decrement(ref _running);
}
