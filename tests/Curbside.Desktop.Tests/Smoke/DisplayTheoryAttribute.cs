namespace Curbside.Desktop.Tests.Smoke;

/// <summary>A table of cases that need a display: reported as skipped, with the reason, where none can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (VirtualDisplay.UnavailableReason() is { } reason)
            Skip = reason;
    }
}
