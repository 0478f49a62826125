namespace Curbside.Desktop.Tests.Smoke;

/// <summary>A table of X11 cases: reported as skipped on other systems.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "only Linux desktops name their display in the environment";
    }
}
