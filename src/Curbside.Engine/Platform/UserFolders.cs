namespace Curbside.Engine.Platform;

/// <summary>The desktop systems the game knows the per-user folders of.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps a player's files, in the place each system's own games use: progress,
/// settings, records and the debug log in <see cref="Config"/>, screenshots in <see cref="Pictures"/>.
/// Worked out from the system, the environment and the home folder passed in, so every system can
/// be checked from any one.
/// </summary>
public sealed record UserFolders(string Config, string Pictures)
{
    /// <summary>The folders of the system this process runs on.</summary>
    public static UserFolders Current { get; } = ForCurrentSystem();

    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    private static UserFolders ForCurrentSystem()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return For(CurrentSystem, Environment.GetEnvironmentVariable, home, File.Exists, File.ReadAllText);
    }

    /// <summary>
    /// The folders on <paramref name="system"/>. <paramref name="fileExists"/> and
    /// <paramref name="readFile"/> look at the player's disk: for the XDG user-dirs file on Linux
    /// and for files an older build left in ~/.config on macOS, which are used where they are.
    /// </summary>
    public static UserFolders For(DesktopSystem system, Func<string, string?> env, string home,
        Func<string, bool> fileExists, Func<string, string> readFile)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(home);
        switch (system)
        {
            case DesktopSystem.Windows:
            {
                var appData = Absolute(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming");
                var pictures = Absolute(env("USERPROFILE")) is { } profile ? Path.Combine(profile, "Pictures") : Path.Combine(home, "Pictures");
                return new UserFolders(Path.Combine(appData, "Curbside"), Path.Combine(pictures, "Curbside"));
            }

            case DesktopSystem.MacOS:
            {
                var config = Path.Combine(home, "Library", "Application Support", "Curbside");
                var older = Path.Combine(XdgConfig(env, home), "curbside");
                if (!fileExists(Path.Combine(config, PreferencesFileName)) && fileExists(Path.Combine(older, PreferencesFileName)))
                    config = older;
                return new UserFolders(config, Path.Combine(home, "Pictures", "Curbside"));
            }

            default:
            {
                var pictures = Absolute(env("XDG_PICTURES_DIR")) ?? UserDirsPictures(env, home, fileExists, readFile) ?? Path.Combine(home, "Pictures");
                return new UserFolders(Path.Combine(XdgConfig(env, home), "curbside"), Path.Combine(pictures, "Curbside"));
            }
        }
    }

    /// <summary>The name of the progress file inside <see cref="Config"/>.</summary>
    public const string PreferencesFileName = "preferences.json";

    private static string XdgConfig(Func<string, string?> env, string home) =>
        Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");

    // XDG says a relative value is to be ignored.
    private static string? Absolute(string? path) =>
        string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) ? null : path;

    /// <summary>XDG_PICTURES_DIR from ~/.config/user-dirs.dirs ("$HOME/Pictures" or an absolute path).</summary>
    private static string? UserDirsPictures(Func<string, string?> env, string home, Func<string, bool> fileExists, Func<string, string> readFile)
    {
        var file = Path.Combine(XdgConfig(env, home), "user-dirs.dirs");
        string text;
        try
        {
            if (!fileExists(file))
                return null;
            text = readFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            // "$HOME/" alone means the user turned the folder off; screenshots then go to Pictures anyway.
            return Absolute(value) is { } path && Path.TrimEndingDirectorySeparator(path) != Path.TrimEndingDirectorySeparator(home) ? path : null;
        }

        return null;
    }
}
