/*
 * Picks a font file for the UI to load and returns null when nothing suitable turns up. On Linux
 * and FreeBSD, Find and FindWithCharacter ask fontconfig through FcMatch; elsewhere they walk a
 * short list of usual paths in order of preference. Both routes end in IsUsable, so a returned
 * path existed and had a .ttf or .otf ending when it was checked. No answer is stored, so a
 * repeated call runs the process or the file checks again.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Curbside.Desktop.Ui;

/// <summary>Finds the system's sans-serif TTF through fontconfig (run without a shell), or a known file elsewhere.</summary>
internal static class FontLocator
{
    public static string? Find(bool bold)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var found = FcMatch(bold ? "sans-serif:bold" : "sans-serif");
            if (found is not null)
                return found;
        }

        // Linux and FreeBSD also reach this list when fc-match gives nothing; they take the last
        // branch, the DejaVu path.
        string[] known = OperatingSystem.IsWindows()
            ? [bold ? @"C:\Windows\Fonts\segoeuib.ttf" : @"C:\Windows\Fonts\segoeui.ttf", bold ? @"C:\Windows\Fonts\arialbd.ttf" : @"C:\Windows\Fonts\arial.ttf"]
            : OperatingSystem.IsMacOS()
                ? ["/System/Library/Fonts/Supplemental/Arial" + (bold ? " Bold" : "") + ".ttf", "/Library/Fonts/Arial" + (bold ? " Bold" : "") + ".ttf"]
                : [bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];
        return known.FirstOrDefault(IsUsable);
    }

    /// <summary>A system font that has <paramref name="codepoint"/>, for text the UI font cannot draw; null when none is known.</summary>
    public static string? FindWithCharacter(int codepoint)
    {
        // fontconfig takes the character in hexadecimal: 9654 becomes charset=25b6.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return FcMatch($"sans-serif:charset={codepoint:x}");
        string[] known = OperatingSystem.IsWindows()
            ? [@"C:\Windows\Fonts\seguisym.ttf", @"C:\Windows\Fonts\arial.ttf"]
            : OperatingSystem.IsMacOS()
                ? ["/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/System/Library/Fonts/Apple Symbols.ttf"]
                : [];
        return known.FirstOrDefault(IsUsable);
    }

    /// <summary>Whether raylib can load this file as a font (TrueType or OpenType outlines).</summary>
    public static bool IsUsable(string? path) =>
        !string.IsNullOrWhiteSpace(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static string? FcMatch(string pattern)
    {
        var info = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-f");
        // Prints the bare path of the match, without the family and style fc-match shows by
        // default.
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            // A match in another format, such as a .ttc collection, counts as no font.
            return process.ExitCode == 0 && IsUsable(output) ? output : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // Starting a program that is not installed throws Win32Exception, so a system without
            // fontconfig ends here.
            return null;
        }
    }
}
