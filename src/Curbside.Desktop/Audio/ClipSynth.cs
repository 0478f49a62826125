namespace Curbside.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesized in code as 16-bit mono at 44.1 kHz. Loops ("engine",
/// "squeal") hold whole cycles of every partial so they repeat without a click.
/// </summary>
internal static class ClipSynth
{
    public const int SampleRate = 44100;

    public static readonly string[] Names = ["click", "engine", "squeal", "crash", "coin", "beep", "fail"];

    /// <summary>The clip's samples, or null for an unknown name.</summary>
    public static SynthClip? Generate(string name) => name switch
    {
        "click" => new(Render(0.05, t => (Sine(2200, t) * 0.6 + Noise(t) * 0.4) * Decay(t, 90)), false),
        "engine" => new(Render(1.0, Engine), true),
        "squeal" => new(Render(1.0, Squeal), true),
        "crash" => new(Render(0.7, Crash), false),
        "coin" => new(Render(0.45, Coin), false),
        "beep" => new(Render(0.16, t => SoftSquare(880, t) * Gate(t, 0.16, 0.01)), false),
        "fail" => new(Render(1.0, Fail), false),
        _ => null,
    };

    private static double Engine(double t)
    {
        // A 50 Hz idle with its harmonics, pulsed at the firing rate.
        var pulse = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 25 * t);
        var tone = Sine(50, t) * 0.6 + Sine(100, t) * 0.35 + Sine(150, t) * 0.2 + Sine(200, t) * 0.12 + Sine(49, t) * 0.25;
        return tone * pulse;
    }

    private static double Squeal(double t)
    {
        var phase = 2 * Math.PI * 1200 * t + 5 * Math.Sin(2 * Math.PI * 6 * t);
        return Math.Sin(phase) * 0.6 + Math.Sin(2 * phase) * 0.25;
    }

    private static double Crash(double t) =>
        Sine(55 * (1 - 0.3 * t), t) * Decay(t, 7) * 0.9 + Noise(t) * Decay(t, 14) * 0.7 + Sine(140, t) * Decay(t, 20) * 0.3;

    private static double Coin(double t)
    {
        var first = t < 0.09 ? Sine(988, t) * Decay(t, 12) : 0;
        var second = t >= 0.09 ? Sine(1319, t) * Decay(t - 0.09, 7) + Sine(2638, t) * Decay(t - 0.09, 14) * 0.3 : 0;
        return first + second;
    }

    private static double Fail(double t)
    {
        // Three falling notes, the last one held.
        double[] notes = [392, 330, 262];
        var i = Math.Min(2, (int)(t / 0.22));
        var local = t - i * 0.22;
        var env = i < 2 ? Gate(local, 0.2, 0.015) : Decay(local, 2.5) * Gate(local, 0.56, 0.015);
        return (SoftSquare(notes[i], t) * 0.7 + Sine(notes[i] / 2, t) * 0.3) * env;
    }

    private static short[] Render(double seconds, Func<double, double> wave)
    {
        var count = (int)(seconds * SampleRate);
        var raw = new double[count];
        var peak = 1e-9;
        for (var i = 0; i < count; i++)
        {
            raw[i] = wave((double)i / SampleRate);
            peak = Math.Max(peak, Math.Abs(raw[i]));
        }

        var samples = new short[count];
        var gain = 0.8 * short.MaxValue / peak;
        for (var i = 0; i < count; i++)
            samples[i] = (short)Math.Clamp(raw[i] * gain, short.MinValue, short.MaxValue);
        return samples;
    }

    private static double Sine(double hz, double t) => Math.Sin(2 * Math.PI * hz * t);

    private static double SoftSquare(double hz, double t) => Math.Tanh(3 * Sine(hz, t));

    private static double Decay(double t, double rate) => Math.Exp(-rate * t);

    private static double Gate(double t, double length, double fade) =>
        Math.Clamp(Math.Min(t / fade, (length - t) / fade), 0, 1);

    // Repeatable noise so every run of a clip is the same.
    private static double Noise(double t)
    {
        var n = (uint)(t * SampleRate);
        n = (n << 13) ^ n;
        n = n * (n * n * 15731u + 789221u) + 1376312589u;
        return 1.0 - (n & 0x7fffffff) / 1073741824.0;
    }
}

/// <summary>Samples of one synthesized clip and whether it is meant to loop.</summary>
internal sealed record SynthClip(short[] Samples, bool Loop);
