namespace Curbside.Game.Tests.TestKit;

/// <summary>Copies of the real content in a folder of a test's own, for tests that change or break a file.</summary>
public static class ContentCopy
{
    /// <summary>The content the tests were built with.</summary>
    public static readonly string RealContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies every file below <paramref name="from"/> that matches <paramref name="pattern"/> to the same place below <paramref name="to"/>.</summary>
    public static void Files(string from, string to, string pattern = "*")
    {
        foreach (var file in Directory.EnumerateFiles(from, pattern, SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
