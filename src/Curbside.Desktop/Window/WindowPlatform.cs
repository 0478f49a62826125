using Curbside.Engine.Platform;

namespace Curbside.Desktop.Window;

/// <summary>The operating system as the game sees it in a window: browser, screen capture, files, log.</summary>
internal sealed class WindowPlatform : IPlatform
{
    private readonly Action<string> _log;
    private readonly Queue<string> _captures = new();
    private string? _pendingNotice;

    public WindowPlatform(Action<string> log, string? screenshotFolder = null)
    {
        _log = log;
        ScreenshotFolder = screenshotFolder ?? "";
    }

    public string ScreenshotFolder { get; }

    /// <summary>What the player is told after a screenshot was saved or a link could not be opened, and when (real seconds); shown for a few seconds.</summary>
    public (string Text, double At)? Notice { get; private set; }

    public void OpenUrl(string url)
    {
        // Without a word on screen a link that opens nothing looks like a dead button.
        if (!UrlOpener.Open(url, _log))
            _pendingNotice = $"Could not open {url} in a web browser";
    }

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

    /// <summary>Takes the screenshots asked for during this frame and says where each one went (or that a link failed).</summary>
    public void FlushCaptures(double realTime)
    {
        if (_pendingNotice is { } pending)
        {
            Notice = (pending, realTime);
            _pendingNotice = null;
        }

        while (_captures.TryDequeue(out var path))
        {
            if (!ScreenCapture.Save(path, _log))
                continue;
            var full = Path.GetFullPath(path);
            _log($"screenshot saved to {full}");
            Notice = ($"Screenshot saved to {full}", realTime);
        }
    }
}
