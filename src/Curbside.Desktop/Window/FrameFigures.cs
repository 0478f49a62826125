using System.Diagnostics;
using System.Globalization;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// F3's figures in the top left corner: frames per second, the time a frame takes (and how much of
/// it is our own work), the scene's draw calls and the time of one physics step. The text is
/// written again twice a second, so it can be read and costs nothing in between.
/// </summary>
internal sealed class FrameFigures
{
    private const double RefreshSeconds = 0.5;

    private readonly Stopwatch _work = new();
    private double _workMs;
    private double _frameMs;
    private double _sinceRefresh = double.MaxValue;
    private string _text = "";

    public bool Shown { get; private set; }

    /// <summary>The text on screen while shown.</summary>
    public string Text => _text;

    /// <summary>F3 shows and hides the figures; the runtime times its physics only while they show.</summary>
    public void Toggle(GameRuntime runtime)
    {
        Shown = !Shown;
        runtime.MeasurePhysics = Shown;
        _sinceRefresh = double.MaxValue;
    }

    /// <summary>Start of our own work for a frame (the game's frame and drawing).</summary>
    public void BeginWork()
    {
        if (Shown)
            _work.Restart();
    }

    public void EndWork()
    {
        if (!Shown)
            return;
        var ms = _work.Elapsed.TotalMilliseconds;
        _workMs = _workMs <= 0 ? ms : _workMs + (ms - _workMs) * 0.1;
    }

    /// <summary>Draws the figures over everything when shown.</summary>
    public void Draw(GameRuntime runtime, int drawCalls, FontCache fonts, UiScale scale, float frameSeconds)
    {
        if (!Shown)
            return;
        var ms = frameSeconds * 1000.0;
        _frameMs = _frameMs <= 0 ? ms : _frameMs + (ms - _frameMs) * 0.1;
        _sinceRefresh += frameSeconds;
        if (_sinceRefresh >= RefreshSeconds)
        {
            _sinceRefresh = 0;
            _text = Format((int)Math.Round(1000.0 / Math.Max(0.001, _frameMs)), _frameMs, _workMs, drawCalls, runtime.PhysicsStepMs);
        }

        var px = FontCache.PixelSizeFor(16, scale.Factor);
        var size = fonts.Measure(_text, bold: false, px);
        var pad = 6 * scale.Factor;
        Raylib.DrawRectangle(0, 0, (int)(size.X + 2 * pad), (int)(size.Y + 2 * pad), new Color(10, 12, 16, 190));
        fonts.Draw(_text, new System.Numerics.Vector2(MathF.Round(pad), MathF.Round(pad)), bold: false, px, new Color(235, 240, 235, 255));
    }

    public static string Format(int fps, double frameMs, double workMs, int drawCalls, double physicsMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{fps} fps   frame {frameMs:0.0} ms (work {workMs:0.0} ms)   draw calls {drawCalls}   physics {physicsMs:0.000} ms/step");
}
