using Curbside.Engine;
using Curbside.Engine.Preferences;

namespace Curbside.Game.Progress;

/// <summary>Files the game keeps beside the preferences file (desktop settings, stage records).</summary>
public static class SaveFolder
{
    /// <summary>
    /// <paramref name="fileName"/> in the preferences file's folder, or null when the preferences have
    /// no file, or when its path names no file (a device, a pipe, a folder). A preferences file of the same name is never written over: the name then gets
    /// <paramref name="clashPrefix"/> in front.
    /// </summary>
    public static string? PathBeside(GameRuntime runtime, string fileName, string clashPrefix)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return PathBeside(runtime.Prefs, fileName, clashPrefix);
    }

    /// <summary>As the other overload, for a preferences store before its game runs.</summary>
    public static string? PathBeside(PreferencesStore store, string fileName, string clashPrefix)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Nothing goes beside a device, a pipe or an unusable path: those stay in memory too.
        if (store.Persistence is not PreferencesFile { Folder: { } dir } prefs)
            return null;
        var full = Path.GetFullPath(prefs.Path);
        var name = string.Equals(Path.GetFileName(full), fileName, StringComparison.OrdinalIgnoreCase) ? clashPrefix + fileName : fileName;
        return Path.Combine(dir, name);
    }
}
