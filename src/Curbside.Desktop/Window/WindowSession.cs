using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>An open window; disposing closes it (once), whichever way the launch ends.</summary>
internal sealed class WindowSession : IDisposable
{
    private bool _open = true;

    public WindowSession(Task<(string? Regular, string? Bold)> fonts) => Fonts = fonts;

    /// <summary>The UI fonts, found on another thread while the window opened.</summary>
    public Task<(string? Regular, string? Bold)> Fonts { get; }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.CloseWindow();
    }
}
