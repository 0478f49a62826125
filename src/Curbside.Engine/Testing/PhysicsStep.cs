namespace Curbside.Engine.Testing;

/// <summary>
/// Runs code as if inside one physics step of a runtime: the physics time moves on by one step and
/// the frame time reads as the step length, as it does for trigger and contact handlers. Frames
/// themselves are stepped with <see cref="Hosting.HeadlessHost"/>.
/// </summary>
public static class PhysicsStep
{
    public static void Run(GameRuntime runtime, Action during)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(during);
        runtime.Clock.EnterPhysicsStep();
        try
        {
            during();
        }
        finally
        {
            runtime.Clock.LeavePhysicsStep();
        }
    }
}
