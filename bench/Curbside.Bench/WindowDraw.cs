/*
 * Opens a real raylib window and offers one frame's work as three delegates, so that a profile can
 * measure each part by itself. A frame is whole only when Scene and then Interface run, because
 * the first begins the drawing and the second ends it. The runtime comes from the caller and is
 * not disposed here.
 */
using Curbside.Desktop.Input;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Bench;

/// <summary>A window's per-frame work for a profile: the devices read, the world and the interface drawn.</summary>
internal sealed class WindowDraw : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly GameRuntime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly FontCache _fonts;
    private readonly UiRenderer _ui;
    private readonly DeviceInput _input = new();
    private readonly UiScale _scale = UiScale.For(Width, Height);

    private WindowDraw(GameRuntime runtime)
    {
        _runtime = runtime;
        _renderer = new SceneRenderer(Console.Error.WriteLine);
        _fonts = new FontCache(Console.Error.WriteLine);
        _ui = new UiRenderer(_fonts);
        Input = () => _input.Feed(_runtime.Input, _scale);
        Scene = () =>
        {
            Raylib.BeginDrawing();
            _renderer.Draw(_runtime, Width, Height);
        };
        Interface = () =>
        {
            _ui.Draw(_runtime, _scale);
            Raylib.EndDrawing();
        };
    }

    public Action Input { get; }

    public Action Scene { get; }

    public Action Interface { get; }

    /// <summary>
    /// The window must exist before the constructor builds the renderer and the fonts, since raylib
    /// needs its graphics context to load GPU resources.
    /// </summary>
    public static WindowDraw Open(GameRuntime runtime)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("CURBSIDE_PROFILE_WINDOW needs a display (start Xvfb and set DISPLAY)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Curbside allocation profile");
        // Gives the interface the canvas of the same 1280x720 scale that input and drawing use.
        runtime.Ui.CanvasSize = UiScale.For(Width, Height).Canvas;
        return new WindowDraw(runtime);
    }

    public void Dispose()
    {
        // GPU resources go before the window, because closing it destroys the context they are
        // released through.
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
