namespace Curbside.Desktop.Window;

/// <summary>
/// The size the window had before it went fullscreen, so leaving fullscreen gives it back (the
/// size asked for with --width and --height when the game started fullscreen).
/// </summary>
internal sealed class WindowedSize(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Keeps the size of the window that is about to go fullscreen; a window with no size keeps the last one.</summary>
    public void Remember(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        Width = width;
        Height = height;
    }
}
