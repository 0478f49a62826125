namespace Curbside.Desktop.Tests.Smoke;

/// <summary>A test of X11/Wayland behaviour: reported as skipped on other systems.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "only Linux desktops name their display in the environment";
    }
}
