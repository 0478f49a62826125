using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>A test that measures text with the system's UI font: skipped, with the reason, where there is none.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public FontTheoryAttribute()
    {
        if (FontLocator.Find(bold: false) is null)
            Skip = "no TrueType font found (install fonts-dejavu-core)";
    }
}
