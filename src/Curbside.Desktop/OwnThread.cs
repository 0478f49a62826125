namespace Curbside.Desktop;

/// <summary>
/// Start-up work on a thread of its own: the thread pool starts its threads one by one as work
/// waits, and the few long jobs of the first moments (the display check, the content, building
/// the game) must not queue behind each other.
/// </summary>
internal static class OwnThread
{
    public static Task<T> Run<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    public static Task Run(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}
