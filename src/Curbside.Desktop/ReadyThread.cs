namespace Curbside.Desktop;

/// <summary>
/// A thread made ahead of the one job it will run. A thread cannot be made while another thread
/// of the process loads a library, and the display check loads the graphics driver, the biggest
/// of all: a thread asked for then waits tens of milliseconds to exist.
/// </summary>
internal sealed class ReadyThread<T>
{
    private readonly TaskCompletionSource<Func<T>?> _job = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task<T> _done;

    /// <param name="meanwhile">Run first, while the job is still to come.</param>
    public ReadyThread(Action? meanwhile = null) => _done = OwnThread.Run(() =>
    {
        meanwhile?.Invoke();
        return _job.Task.GetAwaiter().GetResult() is { } job ? job() : default!;
    });

    /// <summary>Runs <paramref name="job"/> on the thread; once only.</summary>
    public Task<T> Run(Func<T> job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (!_job.TrySetResult(job))
            throw new InvalidOperationException("a ready thread runs one job");
        return _done;
    }

    /// <summary>Lets the thread end without a job.</summary>
    public void Release() => _job.TrySetResult(null);
}
