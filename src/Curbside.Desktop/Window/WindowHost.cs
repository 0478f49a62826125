using System.Diagnostics;
using Curbside.Desktop.Audio;
using Curbside.Desktop.Input;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Game.Settings;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// The desktop window: feeds devices into the runtime, runs a frame with the real frame time,
/// draws the world and the UI, and presents. Ends on close, on quit, or after --seconds.
/// </summary>
internal static class WindowHost
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExit = 4;

    // A stall (window drag, breakpoint) must not turn into seconds of game time at once.
    private const double MaxFrameSeconds = 0.1;

    /// <summary>
    /// Opens the window (null, after one line, when there is no display). Fonts are looked up
    /// meanwhile; <paramref name="displayUsable"/> is told as soon as the display passed its check.
    /// </summary>
    public static WindowSession? Open(LaunchOptions options, ConsoleLog log, IDisplayProbe? probe = null, Smoothing smoothing = Smoothing.Auto, Action? displayUsable = null)
    {
        var early = Interlocked.Exchange(ref _early, null);
        var usable = DisplayUsable(probe ?? early?.Probe ?? new X11DisplayProbe(), log);
        if (usable)
            displayUsable?.Invoke();
        // The window library's start-up ran beside the check; the window opening must not overlap it.
        early?.Glfw?.Wait();
        if (!usable)
            return null;

        var found = early?.Fonts ?? FindFonts();
        // The font files are read and their tables parsed while the window opens.
        var fonts = found.ContinueWith(t => new FontCache(t.Result.Regular, t.Result.Bold, log.Line), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return OpenWindow(options, log, Multisampled(smoothing)) ? new WindowSession(fonts) : null;
    }

    /// <summary>
    /// Starts the display check and the font lookup on other threads before the command line is
    /// read, when the run will open a window: the first window opening takes them over.
    /// </summary>
    public static void StartEarly(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Any(a => a is "--headless" or "--write-icon" or "--help" or "-h" or "-?" or "--version"))
            return;
        // Before any thread of ours speaks to the display: the window library's start-up and
        // the display check then talk to it at the same time.
        X11DisplayProbe.ThreadsOn();
        // Threads wait to be made while another loads a library, and the check loads the graphics
        // driver, the biggest of all: it starts last.
        var glfw = EarlyGlfw.Start();
        var fonts = FindFonts();
        var check = OwnThread.Run(static () =>
        {
            var usable = new X11DisplayProbe().CanOpenWindow(out var reason);
            return (usable, reason);
        });
        _early = new EarlyWork(new CheckedProbe(check), fonts, glfw);
    }

    /// <summary>Waits for early work that no window took over, so none is left running as the process ends.</summary>
    public static void EndEarly() => Interlocked.Exchange(ref _early, null)?.Glfw?.Wait();

    private static EarlyWork? _early;

    private sealed record EarlyWork(IDisplayProbe Probe, Task<(string? Regular, string? Bold)> Fonts, Task? Glfw);

    // A check that already runs: asking waits for its answer.
    private sealed class CheckedProbe(Task<(bool Usable, string Reason)> check) : IDisplayProbe
    {
        public bool CanOpenWindow(out string reason)
        {
            (var usable, reason) = check.GetAwaiter().GetResult();
            return usable;
        }
    }

    private static Task<(string? Regular, string? Bold)> FindFonts() =>
        Task.Run(static () => (FontLocator.Find(bold: false), FontLocator.Find(bold: true)));

    // Multisampling costs a third of a frame on a software renderer and little on a graphics card.
    private static bool Multisampled(Smoothing smoothing) => smoothing switch
    {
        Smoothing.On => true,
        Smoothing.Off => false,
        _ => !SoftwareRendering(),
    };

    /// <summary>Whether OpenGL will be drawn by the processor: Mesa told so, or (on Linux) no render device.</summary>
    public static bool SoftwareRendering()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr")
            return true;
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const double NoticeSeconds = 4;
    private const float NoticeBottomUnits = 264;

    /// <summary>
    /// Asked before the window library starts: it ends the process on its own (a crash, no
    /// message) when the display cannot be opened or has no OpenGL.
    /// </summary>
    public static bool DisplayUsable(IDisplayProbe probe, ConsoleLog log)
    {
        ArgumentNullException.ThrowIfNull(probe);
        if (probe.CanOpenWindow(out var reason))
            return true;
        log.Line($"no display: {reason}; run with --headless to play without a window");
        return false;
    }

    /// <summary>
    /// Makes what draws into the window (the fonts, the renderer) once; the launcher asks for it
    /// while the game is still being built on another thread. With <paramref name="gpu"/> the
    /// renderer's shaders, shadow map and rasterizer pipelines are made too (the sun's only with
    /// <paramref name="shadows"/>); a start on the boot splash, which draws no 3D, leaves them for
    /// later so the splash comes sooner.
    /// </summary>
    public static WindowView PrepareView(WindowSession window, ConsoleLog log, bool gpu = false, bool shadows = true)
    {
        if (window.View is { } made)
            return made;
        var fonts = window.Fonts.GetAwaiter().GetResult();
        var renderer = new SceneRenderer(log.Line);
        if (gpu)
            renderer.PrepareGpu(shadows);
        return window.View = new WindowView(fonts, renderer);
    }

    /// <summary>Opens the sound device (any thread: it does not need the window) and gives the runtime its sounds.</summary>
    public static RaylibAudioBackend AttachAudio(GameRuntime runtime, ConsoleLog log)
    {
        // Quiet before the device opens, which may come before the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = new RaylibAudioBackend(log.Line);
        if (audio.Ready)
            runtime.Audio.Backend = audio;
        return audio;
    }

    /// <summary>
    /// Runs the first frame's game step while the window is still opening, when the window's size
    /// is known beforehand (not fullscreen): nothing can have been pressed yet, and the window
    /// then only has to draw it. False when the first frame is left to the window loop.
    /// </summary>
    public static bool RunFirstFrameAhead(GameRuntime runtime, LaunchOptions options, DesktopSettingsStore settings)
    {
        if (options.Fullscreen || settings.Current.Fullscreen || runtime.QuitRequested)
            return false;
        runtime.Ui.CanvasSize = UiScale.For(options.Width, options.Height, settings.Current.UiScale).Canvas;
        runtime.RunFrame(FirstFrameSeconds);
        return true;
    }

    // The first frame has no frame before it to measure.
    private const double FirstFrameSeconds = 1.0 / 60;

    /// <param name="audio">The sound device, already attached (null: opened here).</param>
    /// <param name="firstFrameRun">The first frame's game step ran ahead (<see cref="RunFirstFrameAhead"/>): the loop starts by drawing it.</param>
    public static int Run(GameRuntime runtime, DesktopSettingsStore settings, LaunchOptions options, WindowPlatform platform, ConsoleLog log, WindowSession window, RaylibAudioBackend? audio = null, bool firstFrameRun = false, Stopwatch? sinceLaunch = null)
    {
        audio ??= AttachAudio(runtime, log);
        // Plans are made off the main thread while the game holds, so the window keeps drawing.
        runtime.Held.Runner ??= static work => Task.Run(work);
        var view = PrepareView(window, log);
        var fonts = view.Fonts;
        var renderer = view.Renderer;
        var ui = new UiRenderer(fonts);
        var input = new DeviceInput();
        var figures = new FrameFigures();
        renderer.Shadows = settings.Current.Graphics.Shadows;
        settings.Changed += s => renderer.Shadows = s.Graphics.Shadows;

        // Fullscreen is a desktop setting: the settings panel and F11 both change it, the window follows.
        var wantFullscreen = options.Fullscreen || settings.Current.Fullscreen;
        settings.Changed += s => wantFullscreen = s.Fullscreen;

        var shownSize = new ShownInterfaceSize();
        double elapsed = 0;
        var first = true;
        var captured = false;
        while (!runtime.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
                break;
            var dt = first ? FirstFrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 0, MaxFrameSeconds);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                wantFullscreen = !wantFullscreen;
                settings.Update(s => s with { Fullscreen = wantFullscreen });
            }

            if (wantFullscreen != Raylib.IsWindowFullscreen())
                ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
                figures.Toggle(runtime);

            // Read every frame, so a new interface size shows at once (once the pointer is off its buttons).
            var size = shownSize.Follow(settings.Current.UiScale, runtime.Ui, runtime.Input.PointerPosition);
            var scale = UiScale.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), size);
            runtime.Ui.CanvasSize = scale.Canvas;
            figures.BeginWork();
            if (!(first && firstFrameRun))
            {
                input.Feed(runtime.Input, scale);
                runtime.RunFrame(dt);
            }

            audio.Update();
            elapsed += dt;
            var last = runtime.QuitRequested || (options.Seconds is { } limit && elapsed >= limit);

            DrawFrame(runtime, renderer, ui, scale);
            figures.EndWork();
            figures.Draw(runtime, renderer.DrawCalls, fonts, scale, (float)dt);
            platform.FlushCaptures(runtime.Clock.RealTime);
            // After the capture, so the notice is never in the picture it tells of.
            DrawNotice(platform, runtime.Ui, fonts, scale, runtime.Clock.RealTime);
            if (last && options.ScreenshotPath is { } shot)
            {
                // Tried once: a path that cannot be written is reported once, not again below.
                ScreenCapture.Save(shot, log.Line);
                captured = true;
            }
            Raylib.EndDrawing();

            if (first && options.ExitAfterFirstFrame)
            {
                Console.Out.WriteLine($"first_frame_ms: {sinceLaunch?.Elapsed.TotalMilliseconds ?? 0:F1}");
                // The start-up benchmark checks that a 3D frame was drawn, not only the UI.
                Console.Out.WriteLine($"first_frame_draw_calls: {renderer.DrawCalls}");
                break;
            }

            // A start on the boot splash left the 3D side for later: made behind the splash now,
            // the menu's first 3D frame does not wait for it.
            if (first)
                renderer.PrepareGpu(renderer.Shadows != ShadowQuality.Off);
            first = false;
            if (last)
                break;
        }

        // Closed by the player or by the game: still leave the promised screenshot.
        if (options.ScreenshotPath is { } path && !captured && !options.ExitAfterFirstFrame)
        {
            var scale = UiScale.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), settings.Current.UiScale);
            DrawFrame(runtime, renderer, ui, scale);
            ScreenCapture.Save(path, log.Line);
            Raylib.EndDrawing();
        }

        runtime.Audio.Backend = null;
        runtime.RequestQuit();
        window.View = null;
        view.Dispose();
        audio.Dispose();
        window.Dispose();
        return 0;
    }

    private static void DrawFrame(GameRuntime runtime, SceneRenderer renderer, UiRenderer ui, UiScale scale)
    {
        Raylib.BeginDrawing();
        renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw(runtime, scale);
    }

    private static void DrawNotice(WindowPlatform platform, Curbside.Engine.Ui.UiSystem ui, FontCache fonts, UiScale scale, double now)
    {
        if (platform.Notice is not { } notice || now - notice.At > NoticeSeconds)
            return;
        var px = FontCache.PixelSizeFor(18, scale.Factor);
        var size = fonts.Measure(notice.Text, bold: false, px);
        var pad = 10 * scale.Factor;
        var x = (Raylib.GetScreenWidth() - size.X) / 2;
        // Above the pedals' tops, the demonstration banner, the guide panels and a stage's "Fuelling..." line;
        // a large interface leaves little room there, so it moves to the nearest place clear of the game's own.
        var width = (size.X + 2 * pad) / scale.Factor;
        var height = (size.Y + pad) / scale.Factor;
        var top = NoticePlacement.Top(ui, width, height, ui.CanvasSize.Y - NoticeBottomUnits - height);
        var y = top * scale.Factor + pad / 2;
        Raylib.DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2, size.X + 2 * pad, size.Y + pad), 0.4f, 6, new Color(20, 22, 26, 210));
        fonts.Draw(notice.Text, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), bold: false, px, new Color(240, 240, 236, 255));
    }

    private static bool OpenWindow(LaunchOptions options, ConsoleLog log, bool multisampled = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow;
        if (multisampled)
            flags |= ConfigFlags.Msaa4xHint;
        if (!options.NoVsync)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Drawn in memory on another thread while the window opens.
        var icon = Task.Run(() => AppIcon.Render(64));
        Raylib.InitWindow(options.Width, options.Height, "Curbside");
        if (!Raylib.IsWindowReady())
        {
            log.Line("no display: the window could not be opened (no graphics device or OpenGL 3.3); run with --headless to play without a window");
            Raylib.UnloadImage(icon.GetAwaiter().GetResult());
            return false;
        }

        // Shapes sample the white pixel that untextured drawing uses, not one in raylib's built-in
        // font: the software rasterizer then builds one pipeline fewer for the first frame.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        var image = icon.GetAwaiter().GetResult();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);

        // Esc belongs to the game (pause, close dialogs), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        _windowed = new WindowedSize(options.Width, options.Height);
        if (options.Fullscreen)
            ToggleFullscreen();
        return true;
    }

    // One window per process: the size it goes back to when it leaves fullscreen.
    private static WindowedSize _windowed = new(1280, 720);

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowed.Remember(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }
    }
}
