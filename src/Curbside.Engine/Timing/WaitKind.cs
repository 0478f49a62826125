namespace Curbside.Engine.Timing;

/// <summary>The clock a routine's wait is measured on.</summary>
public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
}
