using System.Diagnostics;
using System.Globalization;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// F3's figures on the left edge, below the crash and clock panels and above the steering buttons,
/// where no panel, hint, pedal or rear-view picture ever goes: frames per second, the time a frame
/// takes (and how much of it is our own work), the scene's draw calls and the time of one physics
/// step. The lines are written again twice a second, so they can be read and cost nothing in between.
/// </summary>
internal sealed class FrameFigures
{
    private const double RefreshSeconds = 0.5;

    // Interface units from the top: under the crash counter and the clock (which ends at 136); the
    // steering buttons start 180 from the bottom of a canvas at least 480 high.
    private const float TopUnits = 150;
    private const float LeftUnits = 20;

    private readonly Stopwatch _work = new();
    private double _workMs;
    private double _frameMs;
    private double _sinceRefresh = double.MaxValue;
    private string _text = "";
    private string[] _lines = [];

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
            _lines = Lines((int)Math.Round(1000.0 / Math.Max(0.001, _frameMs)), _frameMs, _workMs, drawCalls, runtime.PhysicsStepMs);
            _text = string.Join('\n', _lines);
        }

        var px = FontCache.PixelSizeFor(15, scale.Factor);
        var pad = 6 * scale.Factor;
        var lineHeight = px * 1.2f;
        var width = 0f;
        for (var i = 0; i < _lines.Length; i++)
            width = Math.Max(width, fonts.Measure(_lines[i], bold: false, px).X);
        var x = LeftUnits * scale.Factor;
        var y = TopUnits * scale.Factor;
        Raylib.DrawRectangle((int)x, (int)y, (int)(width + 2 * pad), (int)(lineHeight * _lines.Length + 2 * pad), new Color(10, 12, 16, 190));
        for (var i = 0; i < _lines.Length; i++)
            fonts.Draw(_lines[i], new System.Numerics.Vector2(MathF.Round(x + pad), MathF.Round(y + pad + i * lineHeight)), bold: false, px, new Color(235, 240, 235, 255));
    }

    public static string[] Lines(int fps, double frameMs, double workMs, int drawCalls, double physicsMs) =>
    [
        string.Create(CultureInfo.InvariantCulture, $"{fps} fps"),
        string.Create(CultureInfo.InvariantCulture, $"frame {frameMs:0.0} ms (work {workMs:0.0} ms)"),
        string.Create(CultureInfo.InvariantCulture, $"draw calls {drawCalls}"),
        string.Create(CultureInfo.InvariantCulture, $"physics {physicsMs:0.000} ms/step"),
    ];
}
