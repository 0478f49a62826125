namespace Curbside.Engine.Platform;

/// <summary>A platform that records what was asked of it; used headless and in tests.</summary>
public sealed class NullPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = [];

    public List<string> Captures { get; } = [];

    public List<string> LogLines { get; } = [];

    /// <summary>Also write log lines to standard error.</summary>
    public bool Echo { get; init; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void CaptureScreen(string path) => Captures.Add(path);

    public bool FileExists(string path) => File.Exists(path);

    public string ScreenshotFolder { get; init; } = "";

    public void Log(string line)
    {
        LogLines.Add(line);
        if (Echo)
            Console.Error.WriteLine(line);
    }
}
