namespace Curbside.Engine.Platform;

/// <summary>What the game asks of the operating system. The desktop backend and the headless host each provide one.</summary>
public interface IPlatform
{
    /// <summary>Opens a web address in the user's browser (the backend accepts only http and https).</summary>
    void OpenUrl(string url);

    /// <summary>Captures the screen into the file at this path (relative paths resolve against the working folder).</summary>
    void CaptureScreen(string path);

    bool FileExists(string path);

    /// <summary>
    /// The folder a relative screenshot name is saved in: where a player looks for pictures (on the
    /// desktop the user's Pictures/Curbside). Empty means the working folder.
    /// </summary>
    string ScreenshotFolder { get; }

    /// <summary>A line for the debug log / console.</summary>
    void Log(string line);
}
