using Curbside.Engine.Platform;

namespace Curbside.Soak;

/// <summary>Counts what the game asks of the system instead of keeping it, so hours of play hold no growing lists.</summary>
internal sealed class SoakPlatform : IPlatform
{
    public int UrlsOpened { get; private set; }

    public int Captures { get; private set; }

    public int LogLines { get; private set; }

    /// <summary>The first lines logged, for the report.</summary>
    public List<string> FirstLines { get; } = [];

    public string ScreenshotFolder => "";

    public void OpenUrl(string url) => UrlsOpened++;

    public void CaptureScreen(string path) => Captures++;

    public bool FileExists(string path) => false;

    public void Log(string line)
    {
        LogLines++;
        if (FirstLines.Count < 20)
            FirstLines.Add(line);
    }
}
