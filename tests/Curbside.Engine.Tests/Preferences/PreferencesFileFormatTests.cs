/*
 * Checks the text a preferences file holds on disk, the looser text it accepts, what a missing
 * file gives, and the default path. The tests that touch the disk make their own PrefsFolder and
 * open PreferencesFile objects on it. Those objects share the folder's Reports list, so an empty
 * list at the end shows that neither saving nor loading complained.
 */
using Curbside.Engine.Preferences;

namespace Curbside.Engine.Tests.Preferences;

public class PreferencesFileFormatTests
{
    [Fact]
    public void Save_WritesOneSortedIndentedObjectOfExactKeys_AndLoadReadsItBack()
    {
        using var folder = new PrefsFolder();
        // The pairs are out of order on purpose, with both ends of the int range. Ordinal sorting
        // puts "Car2Stage3Unlock" before "CarLock2", because '2' comes before 'L'.
        var values = PrefsFolder.Values("Coins=1200,Car=3,CarLock2=1,Car2Stage3Unlock=1,Low=-2147483648,High=2147483647");

        Assert.True(folder.Open().Save(values));

        Assert.Equal(
            """
            {
              "Car": 3,
              "Car2Stage3Unlock": 1,
              "CarLock2": 1,
              "Coins": 1200,
              "High": 2147483647,
              "Low": -2147483648
            }

            """.ReplaceLineEndings("\n"),
            folder.Read());
        Assert.Equal(values, folder.Open().Load());
        Assert.Empty(folder.Reports);
    }

    [Theory]
    [InlineData("{\"Coins\":5,\"Car\":2}")]
    [InlineData("\uFEFF{ \"Car\" : 2,\r\n \"Coins\" : 5 }\r\n")]
    [InlineData("{\"C\\u006fins\": 5, \"Car\": 2}")]
    public void Load_AcceptsAnyWellFormedObject_WrittenByOtherTools(string text)
    {
        using var folder = new PrefsFolder();
        folder.Write(text);

        Assert.Equal(PrefsFolder.Values("Coins=5,Car=2"), folder.Open().Load());
        Assert.Empty(folder.Reports);
        Assert.True(File.Exists(folder.FilePath));
    }

    [Fact]
    public void Load_IsEmptyAndSilent_WhenFileOrFolderIsMissing()
    {
        using var folder = new PrefsFolder();

        Assert.Empty(folder.Open().Load());
        Assert.Empty(folder.Open(Path.Combine(folder.Root, "not", "there", "preferences.json")).Load());
        Assert.Empty(folder.Reports);
    }

    [Fact]
    public void DefaultPath_IsCurbsideFolderInUserConfigPlace()
    {
        // DoNotVerify returns the path even when the folder does not exist; without it the result
        // would be empty.
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            config = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
                : xdg;
        }

        Assert.Equal(Path.Combine(config, "curbside", "preferences.json"), PreferencesFile.DefaultPath());
    }
}
