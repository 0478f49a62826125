namespace Curbside.Desktop.Window;

/// <summary>
/// Checks, before the window library is started, that a window can be opened at all: the window
/// library ends the process on its own when the display or OpenGL is missing.
/// </summary>
internal interface IDisplayProbe
{
    /// <summary>False with what failed ("cannot open the X display \":999\"") when no window can be made.</summary>
    bool CanOpenWindow(out string reason);
}
