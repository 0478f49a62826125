using Curbside.Engine.Input;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Extras;

/// <summary>
/// F9 (and a key the player binds beside it) saves the screen as a new numbered picture, screenshot1.png, screenshot2.png, … in the
/// platform's screenshot folder, skipping names already taken.
/// </summary>
public sealed class TakeScreenshot : Component
{
    // The number of the last name tried; a new instance (a scene load) starts again at 0.
    private int screenshotCount;

    protected override void OnUpdate()
    {
        if (!Input.WentDown(Key.F9) && !Runtime.Bindings.WentDown(Input, InputAction.Screenshot))
            return;
        string path;
        do
        {
            screenshotCount++;
            path = PathFor("screenshot" + screenshotCount + ".png");
        }
        while (Platform.FileExists(path));

        Platform.CaptureScreen(path);
        Runtime.Events.Emit("screenshot", new { path });
    }

    // The name is ours, so it never leaves the folder; the one path serves the test and the capture.
    private string PathFor(string name) =>
        string.IsNullOrEmpty(Platform.ScreenshotFolder) ? name : Path.Combine(Platform.ScreenshotFolder, name);
}
