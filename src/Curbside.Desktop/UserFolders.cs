namespace Curbside.Desktop;

/// <summary>The per-user places the desktop game keeps its files in.</summary>
internal static class UserFolders
{
    public const string DebugLogName = "debug.log";

    /// <summary>Pictures/Curbside under the user's pictures folder (XDG_PICTURES_DIR, My Pictures, ~/Pictures).</summary>
    public static string Screenshots()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            pictures = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Pictures");
        }

        return string.IsNullOrEmpty(pictures) ? "" : Path.Combine(pictures, "Curbside");
    }

    /// <summary>The debug log beside the preferences file; null when that path is not usable.</summary>
    public static string? DebugLog(string prefsPath)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(prefsPath));
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, DebugLogName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
