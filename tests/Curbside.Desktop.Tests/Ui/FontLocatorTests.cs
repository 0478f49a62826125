/*
 * Checks that FontLocator turns down paths that are null, empty, absent or not a font, and that
 * whatever Find returns passes IsUsable.
 */
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class FontLocatorTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/no/such/font.ttf")]
    public void IsUsable_RejectsWhatRaylibCannotLoad(string? path) => Assert.False(FontLocator.IsUsable(path));

    [Fact]
    public void IsUsable_RejectsAFileThatIsNotAFont()
    {
        // The GUID keeps parallel runs from sharing a file, and the finally block deletes it even
        // when the assertion throws.
        var path = Path.Combine(Path.GetTempPath(), $"curbside-font-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "not a font");
        try
        {
            Assert.False(FontLocator.IsUsable(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Find_ReturnsALoadableFile_OrNothing()
    {
        var found = FontLocator.Find(bold: true);
        Assert.True(found is null || FontLocator.IsUsable(found), $"found an unusable font: {found}");
    }
}
