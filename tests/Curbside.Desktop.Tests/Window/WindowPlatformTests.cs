/*
 * Checks how the window's platform layer answers bad input: odd paths count as missing files
 * instead of throwing, and a refused link is both logged and shown to the player.
 */
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public class WindowPlatformTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\0bad")]
    [InlineData("/definitely/not/here.txt")]
    public void FileExists_IsFalse_ForMissingOrMalformedPaths(string path) =>
        Assert.False(new WindowPlatform(_ => { }).FileExists(path));

    [Fact]
    public void OpenUrl_RefusesAndLogs_WhenTheAddressCouldRunSomething()
    {
        var lines = new List<string>();
        new WindowPlatform(lines.Add).OpenUrl("file:///bin/sh");
        Assert.Single(lines);
    }

    /// <summary>
    /// OpenUrl is given no time, so the notice stays null until FlushCaptures brings the clock; the
    /// 12.5 passed there becomes the notice's At.
    /// </summary>
    [Fact]
    public void OpenUrl_TellsThePlayer_WhenNothingOpened()
    {
        var platform = new WindowPlatform(_ => { });
        platform.OpenUrl("file:///bin/sh");
        Assert.Null(platform.Notice);

        platform.FlushCaptures(12.5);

        Assert.NotNull(platform.Notice);
        Assert.Equal(12.5, platform.Notice.Value.At);
        Assert.Contains("Could not open", platform.Notice.Value.Text, StringComparison.Ordinal);
    }
}
