/*
 * Checks which settings and pictures folders UserFolders.For picks on each system. The
 * environment, the test for a file and the reading of a file are all passed in as functions, so
 * every row runs on any machine and none depends on the real home folder. Pairs turns the compact
 * text of a row into the dictionaries behind those functions.
 */
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

public class UserFoldersTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// A relative XDG_CONFIG_HOME is ignored, and a pictures entry of just "$HOME/" counts as not
    /// set. On macOS the .config folder wins only if it holds a preferences file and the Library
    /// folder has none.
    /// </summary>
    [Theory]
    // system, env (NAME=value;...), files on disk (path=content;...), expected config, expected pictures
    [InlineData(DesktopSystem.Linux, "", "", "/home/ann/.config/curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=/cfg", "", "/cfg/curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.Linux, "XDG_CONFIG_HOME=relative/cfg", "", "/home/ann/.config/curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.Linux, "", "/home/ann/.config/user-dirs.dirs=XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/.config/curbside", "/home/ann/Bilder/Curbside")]
    [InlineData(DesktopSystem.Linux, "", "/home/ann/.config/user-dirs.dirs=XDG_PICTURES_DIR=\"$HOME/\"", "/home/ann/.config/curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.Linux, "XDG_PICTURES_DIR=/media/pics", "", "/home/ann/.config/curbside", "/media/pics/Curbside")]
    [InlineData(DesktopSystem.Windows, "APPDATA=/users/ann/AppData/Roaming;USERPROFILE=/users/ann", "", "/users/ann/AppData/Roaming/Curbside", "/users/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.Windows, "", "", "/home/ann/AppData/Roaming/Curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.MacOS, "", "", "/home/ann/Library/Application Support/Curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.MacOS, "", "/home/ann/.config/curbside/preferences.json={}", "/home/ann/.config/curbside", "/home/ann/Pictures/Curbside")]
    [InlineData(DesktopSystem.MacOS, "", "/home/ann/.config/curbside/preferences.json={};/home/ann/Library/Application Support/Curbside/preferences.json={}", "/home/ann/Library/Application Support/Curbside", "/home/ann/Pictures/Curbside")]
    public void For_PicksTheSystemsOwnPlaces_ForEachSystemAndEnvironment(DesktopSystem system, string env, string files, string config, string pictures)
    {
        var vars = Pairs(env);
        var disk = Pairs(files);

        // A variable that the row does not name reads as null, like an unset one. Reading a file
        // that the row does not list throws KeyNotFoundException, so a path has to be tested
        // before it is read.
        var folders = UserFolders.For(system, name => vars.GetValueOrDefault(name), Home, disk.ContainsKey, path => disk[path]);

        // On Windows joined paths can contain backslashes; the expected values use forward slashes
        // throughout.
        Assert.Equal(config, folders.Config.Replace('\\', '/'));
        Assert.Equal(pictures, folders.Pictures.Replace('\\', '/'));
    }

    [Fact]
    public void For_FallsBackToPictures_WhenTheUserDirsFileCannotBeRead()
    {
        // Every file is said to exist, so the read is really tried and its failure is what leads
        // to the default.
        var folders = UserFolders.For(DesktopSystem.Linux, _ => null, Home, _ => true, _ => throw new IOException("denied"));

        Assert.Equal("/home/ann/Pictures/Curbside", folders.Pictures);
    }

    /// <summary>
    /// The limit of 2 cuts at the first '=' only, so a file's content may hold more of them, as
    /// XDG_PICTURES_DIR="$HOME/Bilder" does. A ';' separates entries and so cannot appear in a
    /// value, and a repeated name throws.
    /// </summary>
    private static Dictionary<string, string> Pairs(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
}
