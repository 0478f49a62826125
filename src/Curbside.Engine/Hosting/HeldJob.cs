namespace Curbside.Engine.Hosting;

/// <summary>One piece of held work, kept by its owner and reused, so starting one allocates nothing once warmed up.</summary>
public sealed class HeldJob
{
    private Action? _work;
    private Action? _runAndRelease;
    private HeldWork? _owner;
    private volatile bool _done;

    /// <summary>True once the work has run (or failed).</summary>
    public bool Done => _done;

    /// <summary>What the work threw, or null.</summary>
    public Exception? Fault { get; private set; }

    internal void Begin(Action work)
    {
        _work = work;
        Fault = null;
        _done = false;
    }

    internal void Execute()
    {
        try
        {
            _work!();
        }
        catch (Exception e)
        {
            Fault = e;
        }

        _done = true;
    }

    internal Action ExecuteAndRelease(HeldWork owner)
    {
        _owner = owner;
        return _runAndRelease ??= () =>
        {
            Execute();
            _owner!.Release();
        };
    }

    internal void Fail(Exception e)
    {
        Fault = e;
        _done = true;
    }
}
