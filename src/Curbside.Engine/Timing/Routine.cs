using Curbside.Engine.Scenes;

namespace Curbside.Engine.Timing;

/// <summary>A running timed routine. Stopped routines never resume.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Steps { get; }

    internal WaitKind WaitingFor;

    // Game or real seconds, or the frame number for a next-frame wait.
    internal double ResumeAt;

    public bool IsRunning { get; internal set; } = true;

    // A prepared routine waits for its start; no routine starts twice.
    internal bool Started;
}
