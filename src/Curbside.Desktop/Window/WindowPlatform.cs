using Curbside.Engine.Platform;

namespace Curbside.Desktop.Window;

/// <summary>The operating system as the game sees it in a window: browser, screen capture, files, log.</summary>
internal sealed class WindowPlatform : IPlatform
{
    private readonly Action<string> _log;
    private readonly Queue<string> _captures = new();

    public WindowPlatform(Action<string> log) => _log = log;

    public void OpenUrl(string url) => UrlOpener.Open(url, _log);

    /// <summary>Captured at the end of this frame's drawing, so the picture is complete.</summary>
    public void CaptureScreen(string path)
    {
        if (!string.IsNullOrWhiteSpace(path))
            _captures.Enqueue(path);
    }

    public bool FileExists(string path)
    {
        try
        {
            return File.Exists(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    public void Log(string line) => _log(line);

    /// <summary>Takes the screenshots asked for during this frame.</summary>
    public void FlushCaptures()
    {
        while (_captures.TryDequeue(out var path))
            ScreenCapture.Save(path, _log);
    }
}
