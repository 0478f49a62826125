using Curbside.Desktop.Ui;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>An open window; disposing closes it (once), whichever way the launch ends.</summary>
internal sealed class WindowSession : IDisposable
{
    private bool _open = true;

    public WindowSession(Task<FontCache> fonts) => Fonts = fonts;

    /// <summary>The UI fonts, found and read on another thread while the window opened.</summary>
    public Task<FontCache> Fonts { get; }

    /// <summary>What draws into the window (fonts, the renderer), once made; it goes before the window closes.</summary>
    public WindowView? View { get; set; }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        View?.Dispose();
        View = null;
        Raylib.CloseWindow();
    }
}
