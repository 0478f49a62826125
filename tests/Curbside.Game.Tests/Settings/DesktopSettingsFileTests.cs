/*
 * Tests DesktopSettingsFile against a real temporary folder: saving, loading, and recovering from
 * missing, damaged, oversized or unwritable files. Most tests write raw text to settings.json,
 * load it through a new file object and then check both the settings and the collected messages.
 * The rule throughout is that a problem never throws: good values are kept, bad ones are replaced,
 * and one message says so. The folder and the message list belong to one test case, as xUnit
 * creates a new instance for each.
 */
using System.Text;
using Curbside.Game.Settings;

namespace Curbside.Game.Tests.Settings;

public sealed class DesktopSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("curbside-settings-").FullName;
    private readonly List<string> _messages = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds a new object on every call, so File().Load() has to read from disk and cannot answer
    /// from what an earlier object remembered. The method also hides the System.IO class of the
    /// same name, which is why the tests spell out System.IO.File.
    /// </summary>
    private DesktopSettingsFile File(string name = "settings.json") => new(Path.Combine(_dir, name), _messages.Add);

    [Fact]
    public void Save_ThenLoad_RoundTrips_AndLeavesNoTemporaryFile()
    {
        var file = File();
        // The values lie inside their accepted ranges, with AmbienceVolume on the lower bound of
        // 0, so nothing is adjusted on the way and the whole record can be compared.
        var settings = new DesktopSettings { MasterVolume = 0.3f, EffectsVolume = 0.9f, EngineVolume = 0.4f, AmbienceVolume = 0f, MusicVolume = 0.6f, Fullscreen = true, ShowControlsHelp = false, HouseAds = false, UiScale = 1.25f };

        Assert.True(file.Save(settings));

        Assert.Equal(settings, File().Load());
        // Lists the entire folder, so a leftover temporary file of any name would fail the test.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_messages);
    }

    [Fact]
    public void Load_MissingFile_GivesDefaults_Quietly()
    {
        Assert.Equal(DesktopSettings.Defaults, File().Load());
        Assert.Empty(_messages);
    }

    [Theory]
    [InlineData("garbage {", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"MasterVolume\": 2.5, \"Fullscreen\": true}", "MasterVolume")]
    [InlineData("{\"MasterVolume\": \"loud\", \"Fullscreen\": true}", "MasterVolume")]
    [InlineData("{\"HouseAds\": 0, \"Fullscreen\": true}", "HouseAds")]
    [InlineData("{\"MusicVolume\": -1, \"Fullscreen\": true}", "MusicVolume")]
    public void Load_BrokenFile_KeepsWhatIsGood_WithOneMessage(string text, string named)
    {
        System.IO.File.WriteAllText(Path.Combine(_dir, "settings.json"), text);

        var settings = File().Load();

        // One message is expected however the file is broken, and it must give the full path, the
        // offending part and the word "default".
        var message = Assert.Single(_messages);
        Assert.Contains(Path.Combine(_dir, "settings.json"), message, StringComparison.Ordinal);
        Assert.Contains(named, message, StringComparison.Ordinal);
        Assert.Contains("default", message, StringComparison.Ordinal);
        // Fullscreen is expected to be true just where the text sets it. For example, a
        // MasterVolume of 2.5 ends as 1 while the Fullscreen beside it survives; "[1, 2]" has no
        // values to keep, so Fullscreen is false.
        Assert.Equal(text.Contains("\"Fullscreen\": true", StringComparison.Ordinal), settings.Fullscreen);
        Assert.Equal(1f, settings.MasterVolume);
        Assert.True(settings.HouseAds);
    }

    [Theory]
    [InlineData("{\"UiScale\": 1.15}", 1.15f, null)]
    [InlineData("{\"UiScale\": 0.8}", 0.8f, null)]
    [InlineData("{\"UiScale\": 3}", 1.5f, "using 1.5")]
    [InlineData("{\"UiScale\": 0.1}", 0.75f, "using 0.75")]
    [InlineData("{\"UiScale\": -2}", 0.75f, "using 0.75")]
    [InlineData("{\"UiScale\": \"big\"}", 1f, "default")]
    [InlineData("{\"UiScale\": null}", 1f, "default")]
    public void Load_UiScale_IsKept_OrBroughtIntoRange_WithOneMessage(string text, float expected, string? said)
    {
        System.IO.File.WriteAllText(Path.Combine(_dir, "settings.json"), text);

        var settings = File().Load();

        // A number outside 0.75 to 1.5 moves to the nearer bound, so 3 becomes 1.5 and -2 becomes
        // 0.75. A string or null has no nearest value and becomes the default of 1.
        Assert.Equal(expected, settings.UiScale, 3);
        if (said is null)
        {
            Assert.Empty(_messages);
        }
        else
        {
            var message = Assert.Single(_messages);
            Assert.Contains("UiScale", message, StringComparison.Ordinal);
            Assert.Contains(said, message, StringComparison.Ordinal);
        }

        // Saves the corrected settings under a second name and loads them back, to show that the
        // corrected value is stable. The -1 stands for a failed save; it lies outside the range,
        // so it can never equal an expected value.
        Assert.Equal(expected, File("again.json") is var again && again.Save(settings) ? again.Load().UiScale : -1, 3);
    }

    [Fact]
    public void Load_InvalidUtf8OrHugeFile_GivesDefaults_WithOneMessage()
    {
        var path = Path.Combine(_dir, "settings.json");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte, so the key
        // cannot be decoded although the braces and quotes are in place.
        System.IO.File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        Assert.Equal(DesktopSettings.Defaults, File().Load());

        // The padding alone is MaxBytes characters long, so the text around it pushes the file
        // over the limit. Fullscreen is set to true so that a file read in spite of its size would
        // differ from the defaults.
        System.IO.File.WriteAllText(path, "{\"Fullscreen\": true, \"pad\": \"" + new string('x', DesktopSettingsFile.MaxBytes) + "\"}", Encoding.UTF8);
        Assert.Equal(DesktopSettings.Defaults, File().Load());

        // Both loads report to the same list, so two messages means one for each bad file.
        Assert.Equal(2, _messages.Count);
    }

    [Fact]
    public void Load_IgnoresKeysItDoesNotKnow()
    {
        System.IO.File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"MasterVolume\": 0.5, \"FutureThing\": [1]}");

        Assert.Equal(0.5f, File().Load().MasterVolume);
        Assert.Empty(_messages);
    }

    [Fact]
    public void Save_ToUnwritablePlace_ReportsOnce_AndKeepsGoing()
    {
        // A regular file stands where the path needs a folder, so nothing can be created beneath
        // it.
        var blocker = Path.Combine(_dir, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "");
        var file = new DesktopSettingsFile(Path.Combine(blocker, "settings.json"), _messages.Add);

        Assert.False(file.Save(DesktopSettings.Defaults));
        // The same object is used again on purpose: the second save must also return false but add
        // no second message.
        Assert.False(file.Save(DesktopSettings.Defaults with { Fullscreen = true }));

        var message = Assert.Single(_messages);
        Assert.Contains("cannot save", message, StringComparison.Ordinal);
    }
}
