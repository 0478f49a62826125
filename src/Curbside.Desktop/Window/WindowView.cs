using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Window;

/// <summary>The fonts and the 3D renderer of an open window.</summary>
internal sealed class WindowView(FontCache fonts, SceneRenderer renderer) : IDisposable
{
    public FontCache Fonts { get; } = fonts;

    public SceneRenderer Renderer { get; } = renderer;

    public void Dispose()
    {
        Renderer.Dispose();
        Fonts.Dispose();
    }
}
