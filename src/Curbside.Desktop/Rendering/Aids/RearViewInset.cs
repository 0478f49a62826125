using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;
using Raylib_cs;

namespace Curbside.Desktop.Rendering.Aids;

/// <summary>
/// The reversing camera's picture: a small framed view at the top of the screen while the car's
/// rear-view camera is on, where the screen's layout put its frame. Rendered into its own texture
/// after the main view, with the same shadows, then laid over it before the UI.
/// </summary>
internal sealed class RearViewInset : IDisposable
{
    private const int Border = 3;

    private RenderTexture2D _target;
    private int _width;
    private int _height;

    /// <summary>True when the last frame drew the inset.</summary>
    public bool Shown { get; private set; }

    public void Draw(GameRuntime runtime, SceneRenderer renderer, int screenWidth, int screenHeight)
    {
        Shown = false;
        if (renderer.InsetCamera is not { } camera || !runtime.Aids.RearViewInset || screenWidth <= 0 || screenHeight <= 0)
            return;
        // The frame is in the UI's units, which the window shows at one scale in both directions.
        var canvas = runtime.Ui.CanvasSize;
        var frame = camera.Frame ?? RearViewFrame.On(canvas);
        var factor = canvas.X > 0 ? screenWidth / canvas.X : 1f;
        var width = Math.Max(64, (int)(frame.Width * factor));
        var height = width * 9 / 16;
        if (width != _width || height != _height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            _width = width;
            _height = height;
        }

        Raylib.BeginTextureMode(_target);
        renderer.DrawThrough(camera, width, height);
        Raylib.EndTextureMode();

        // Like a car's screen: mirrored, so what is on the left behind the car shows on the left.
        var source = new Rectangle(width, 0, -width, -height);
        var x = (int)(frame.X * factor);
        var y = (int)(frame.Y * factor);
        Raylib.DrawRectangle(x - Border, y - Border, width + 2 * Border, height + 2 * Border, new Color(16, 22, 30, 230));
        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(x, y, width, height), Vector2.Zero, 0f, Color.White);
        Shown = true;
    }

    private void Release()
    {
        if (_width == 0)
            return;
        Raylib.UnloadRenderTexture(_target);
        _width = 0;
        _height = 0;
    }

    public void Dispose() => Release();
}
