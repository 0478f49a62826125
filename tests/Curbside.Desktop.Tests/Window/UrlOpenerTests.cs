/*
 * Holds the rules for opening a link in the player's browser: an absolute http or https address
 * with a host passes and anything else is refused. An accepted address becomes a process start
 * with a single escaped argument, and a refused one is logged and makes Open return false.
 */
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public class UrlOpenerTests
{
    /// <summary>
    /// The last case has spaces around the address, which must not make it invalid.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("  https://example.com/store?id=curbside  ")]
    public void TryValidate_AcceptsWebAddresses(string url) => Assert.True(UrlOpener.TryValidate(url, out _));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("market://details?id=x")]
    [InlineData("https://")]
    public void TryValidate_RefusesEverythingElse(string? url) => Assert.False(UrlOpener.TryValidate(url, out _));

    [Fact]
    public void StartInfo_PassesTheEscapedAddressAsOneArgument_WithoutAShell()
    {
        Assert.True(UrlOpener.TryValidate("https://example.com/a b;rm -rf ~&x=\"1\"", out var uri));
        var info = UrlOpener.StartInfo(uri);
        Assert.False(info.UseShellExecute);
        // The space and the quotes must arrive percent-encoded, so the address cannot fall apart
        // into several arguments. Arguments has to stay empty because .NET refuses to start a
        // process that has both it and ArgumentList filled.
        var arg = Assert.Single(info.ArgumentList);
        Assert.DoesNotContain(' ', arg);
        Assert.DoesNotContain('"', arg);
        Assert.StartsWith("https://example.com/", arg, StringComparison.Ordinal);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Open_LogsAndRefuses_WhenTheAddressIsNotWeb()
    {
        var lines = new List<string>();
        Assert.False(UrlOpener.Open("file:///etc/shadow", lines.Add));
        Assert.Contains("only http and https", Assert.Single(lines), StringComparison.Ordinal);
    }
}
