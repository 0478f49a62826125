using System.ComponentModel;
using System.Diagnostics;

namespace Curbside.Desktop.Window;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are
/// accepted, and the platform opener gets the address as one argument with no shell in between,
/// so nothing in an address can run a command.
/// </summary>
internal static class UrlOpener
{
    /// <summary>The address in its escaped, absolute form when it is a plain http or https address.</summary>
    public static bool TryValidate(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048)
            return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host) || parsed.AbsoluteUri.StartsWith('-'))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>How the opener is started for this address on this operating system.</summary>
    public static ProcessStartInfo StartInfo(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static bool Open(string url, Action<string> log)
    {
        if (!TryValidate(url, out var uri))
        {
            log($"not opening \"{url}\": only http and https web addresses are opened");
            return false;
        }

        try
        {
            using var process = Process.Start(StartInfo(uri));
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log($"could not open {uri.AbsoluteUri}: no browser opener ({e.Message})");
            return false;
        }
    }
}
