namespace Curbside.Desktop.Tests.Smoke;

/// <summary>A test that needs a display: reported as skipped, with the reason, where none can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason() is { } reason)
            Skip = reason;
    }
}
