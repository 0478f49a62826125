namespace Curbside.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesized in code as 16-bit mono at 44.1 kHz. Engine loops hold whole
/// cycles of every partial; noisy loops are rendered a little long and their tail is faded into
/// their head, so every loop repeats without a click.
/// </summary>
internal static class ClipSynth
{
    public const int SampleRate = 44100;

    // Declared before the names, which list their deck versions.
    private static readonly string[] Echoing = ["crash", "coin", "beep", "fail", "tick", "barrier", "doors", "drum", "hitch"];

    public static readonly string[] Names =
    [
        "click", "crash", "coin", "beep", "fail", "tick", "barrier", "doors", "fuel", "brushes", "drum", "hitch", "go",
        "engine_petrol", "engine_suv", "engine_sports", "engine_diesel", "squeal", "gravel", "wet", "reverse_beep",
        "amb_street", "amb_deck", "amb_night", "menu_loop", "sensor_beep", "sensor_tone",
        .. Echoing.Select(n => n + DeckSuffix),
    ];

    /// <summary>The effects that ring under a deck's concrete roof: each has a version named "crash@deck".</summary>
    public const string DeckSuffix = "@deck";

    /// <summary>The clip's samples, or null for an unknown name.</summary>
    public static SynthClip? Generate(string name) =>
        name.EndsWith(DeckSuffix, StringComparison.Ordinal) && Array.IndexOf(Echoing, name[..^DeckSuffix.Length]) >= 0
            ? InDeck(Dry(name[..^DeckSuffix.Length])!)
            : Dry(name);

    // The dry clip with a concrete hall's tail (about a second and a half to die away), mixed in at a third.
    private static SynthClip InDeck(SynthClip dry)
    {
        var raw = new double[dry.Samples.Length + (int)(1.5 * SampleRate)];
        for (var i = 0; i < dry.Samples.Length; i++)
            raw[i] = dry.Samples[i] / 32768.0;
        var wet = Reverb(raw, 0.85);
        for (var i = 0; i < raw.Length; i++)
            raw[i] += wet[i] * 0.35;
        return new SynthClip(Normalize(raw), false);
    }

    private static SynthClip? Dry(string name) => name switch
    {
        "click" => new(Render(0.05, t => (Sine(2200, t) * 0.6 + Noise(t) * 0.4) * Decay(t, 90)), false),
        "crash" => new(Render(0.8, t => Math.Tanh(2.5 * Crash(t))), false),
        "coin" => new(Render(0.45, Coin), false),
        "beep" => new(Render(0.16, t => SoftSquare(880, t) * Gate(t, 0.16, 0.01)), false),
        // The parking sensors: a short high pip, and the steady tone when an obstacle is very close.
        "sensor_beep" => new(Render(0.07, t => (Sine(1760, t) * 0.8 + Sine(3520, t) * 0.2) * Gate(t, 0.07, 0.006)), false),
        "sensor_tone" => new(Render(1.0, t => Sine(1760, t) * 0.8 + Sine(3520, t) * 0.2), true),
        "fail" => new(Render(1.0, Fail), false),
        "tick" => new(Render(0.06, t => (Sine(1500, t) + Sine(3000, t) * 0.35) * Decay(t, 70) * Gate(t, 0.06, 0.002)), false),
        "barrier" => new(Render(2.0, Barrier), false),
        "doors" => new(Render(2.6, Doors), false),
        "fuel" => new(Render(8.0, Fuel), false),
        "brushes" => new(Brushes(), true),
        "drum" => new(Render(2.6, Drum), false),
        "hitch" => new(Render(0.6, Hitch), false),
        "go" => new(Render(0.4, t => (t < 0.12 ? Sine(660, t) : Sine(990, t)) * Gate(t < 0.12 ? t : t - 0.12, t < 0.12 ? 0.12 : 0.28, 0.008) * (t < 0.12 ? 1 : Decay(t - 0.12, 6))), false),
        "engine_petrol" => new(Render(1.0, t => Engine(t, 32, 24, 0.9, 0.15)), true),
        "engine_suv" => new(Render(1.0, t => Engine(t, 27, 20, 1.15, 0.2)), true),
        "engine_sports" => new(Render(1.0, Sports), true),
        "engine_diesel" => new(Render(1.0, Diesel), true),
        "squeal" => new(Render(1.0, Squeal), true),
        "gravel" => new(Gravel(), true),
        "wet" => new(Wet(), true),
        "reverse_beep" => new(Render(1.0, t => t < 0.45 ? SoftSquare(1040, t) * Gate(t, 0.45, 0.01) : 0), true),
        "amb_street" => new(Street(), true),
        "amb_deck" => new(Deck(), true),
        "amb_night" => new(Night(), true),
        "menu_loop" => new(Render(8.0, Menu), true),
        _ => null,
    };

    private static double Crash(double t) =>
        Sine(55 * (1 - 0.3 * t), t) * Decay(t, 7) * 0.9 + Noise(t) * Decay(t, 14) * 0.7 + Sine(140, t) * Decay(t, 20) * 0.3
        + Sine(620, t) * Sine(877, t) * Decay(t, 9) * 0.25;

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

    // A gate arm: the motor whines up, runs, and the arm knocks home.
    private static double Barrier(double t)
    {
        var motorEnv = Gate(t, 1.7, 0.08);
        var hz = 110 + 25 * Math.Min(1, t / 0.4);
        var motor = (Saw(hz, t, 8) * 0.5 + Sine(2 * hz, t) * 0.2) * motorEnv * (0.85 + 0.15 * Sine(9, t));
        var knock = t > 1.7 ? (Sine(90, t) * 0.9 + Noise(t) * 0.5) * Decay(t - 1.7, 25) : 0;
        return motor * 0.6 + knock;
    }

    // A roller door: slats rattle over a low rumble, then it stops with a clunk.
    private static double Doors(double t)
    {
        var env = Gate(t, 2.3, 0.2);
        var rattle = Noise(t) * (0.5 + 0.5 * Math.Abs(Sine(17, t))) * 0.45;
        var rumble = (Sine(58, t) * 0.6 + Sine(116, t) * 0.3) * (0.8 + 0.2 * Sine(3, t));
        var clunk = t > 2.3 ? (Sine(70, t) + Noise(t) * 0.6) * Decay(t - 2.3, 18) : 0;
        return (rattle + rumble) * env * 0.7 + clunk;
    }

    // The nozzle clunks in, the pump hums and the fuel gurgles, the pump clicks off.
    private static double Fuel(double t)
    {
        var clunk = (Sine(180, t) + Noise(t) * 0.7) * Decay(t, 30) * 0.9;
        var env = Gate(t - 0.15, 7.3, 0.25);
        var hum = (Sine(100, t) * 0.5 + Sine(200, t) * 0.3 + Sine(300, t) * 0.12) * env * 0.5;
        var gurgle = Noise(t) * (0.5 + 0.5 * Sine(7.3, t) * Sine(2.1, t)) * env * 0.12;
        var off = t > 7.55 ? (Sine(1200, t) * 0.5 + Noise(t) * 0.5) * Decay(t - 7.55, 60) : 0;
        return clunk + hum + gurgle + off;
    }

    // Rotating wash brushes: soft swishes over a motor, as long as the wash runs.
    private static short[] Brushes()
    {
        var raw = Raw(4.1, t => Noise(t) * (0.25 + 0.75 * Math.Pow(Math.Abs(Sine(1.25, t)), 3)));
        LowPass(raw, 1800);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (double)i / SampleRate;
            raw[i] = raw[i] * 1.4 + Sine(80, t) * 0.15 + Sine(160, t) * 0.06;
        }

        return Normalize(Loop(raw, 0.1));
    }

    // A trailer coupling: a metal clank and a short ring.
    private static double Hitch(double t) =>
        (Noise(t) * 0.6 + Sine(160, t)) * Decay(t, 30) + Sine(1250, t) * Sine(1710, t) * Decay(t, 8) * 0.4
        + (t > 0.18 ? (Noise(t) * 0.4 + Sine(120, t)) * Decay(t - 0.18, 35) * 0.6 : 0);

    // A drum rolling off a trailer: a rumble that bumps as it turns, then a thud.
    private static double Drum(double t)
    {
        var roll = t < 2.0 ? (Sine(46, t) * 0.6 + Noise(t) * 0.15) * (0.6 + 0.4 * Math.Abs(Sine(2.6, t))) * Gate(t, 2.0, 0.1) : 0;
        var thud = t > 2.0 ? (Sine(42, t) + Sine(84, t) * 0.4 + Noise(t) * 0.3) * Decay(t - 2.0, 9) : 0;
        return roll + thud;
    }

    // An engine at idle: a firing pulse of many harmonics; the pitch of the voice sets the revs.
    private static double Engine(double t, double f0, int harmonics, double lowBoost, double rough)
    {
        var sum = 0.0;
        for (var n = 1; n <= harmonics; n++)
        {
            var amp = 1.0 / n;
            if (n <= 2)
                amp *= lowBoost;
            if (n % 2 == 0)
                amp *= 1.3;
            sum += Math.Sin(2 * Math.PI * f0 * n * t + n * 0.7) * amp;
        }

        var pulse = 0.8 + 0.2 * Sine(f0 / 2, t);
        return sum * pulse * 0.5 + Noise(t) * rough * (0.5 + 0.5 * Sine(f0, t));
    }

    private static double Sports(double t) => Math.Tanh(2.2 * Engine(t, 45, 30, 0.7, 0.1));

    // A diesel: low and knocking, each firing a short clatter.
    private static double Diesel(double t)
    {
        const double firing = 22;
        var phase = t * firing % 1.0;
        var knock = Noise(t) * Math.Exp(-phase * 25) * 0.9;
        return Engine(t, firing, 16, 1.3, 0.05) * 0.8 + knock;
    }

    private static double Squeal(double t)
    {
        var phase = 2 * Math.PI * 1200 * t + 5 * Math.Sin(2 * Math.PI * 6 * t);
        return Math.Sin(phase) * 0.6 + Math.Sin(2 * phase) * 0.25;
    }

    // Loose stones: sparse crunches over a bed of rustle.
    private static short[] Gravel()
    {
        var raw = Raw(2.1, t =>
        {
            var n = Noise(t);
            var grain = Noise(t * 0.37 + 11) > 0.985 ? 1.0 : 0.0;
            return n * 0.35 + grain * Noise(t + 3) * 3;
        });
        LowPass(raw, 4500);
        for (var i = 0; i < raw.Length; i++)
            raw[i] = Math.Tanh(raw[i] * 1.5);
        return Normalize(Loop(raw, 0.1));
    }

    // Wet tarmac: a hiss that grows with the speed.
    private static short[] Wet()
    {
        var raw = Raw(2.1, t => Noise(t) * (0.8 + 0.2 * Sine(2, t)));
        HighPass(raw, 1500);
        return Normalize(Loop(raw, 0.1));
    }

    // Distant traffic rumbling, a car passing by, two birds.
    private static short[] Street()
    {
        var raw = Raw(8.1, t => Noise(t));
        LowPass(raw, 300);
        LowPass(raw, 300);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (double)i / SampleRate;
            var pass = Math.Exp(-Math.Pow((t - 3.5) / 1.1, 2));
            raw[i] = raw[i] * (2.5 + 3 * pass) + Chirps(t, 1.3) + Chirps(t, 6.0) * 0.7;
        }

        return Quiet(Loop(raw, 0.1));
    }

    private static double Chirps(double t, double at)
    {
        var sum = 0.0;
        for (var k = 0; k < 3; k++)
        {
            var local = t - at - k * 0.14;
            if (local is < 0 or > 0.08)
                continue;
            var hz = 3600 + 1200 * local / 0.08;
            sum += Math.Sin(2 * Math.PI * hz * local) * Math.Sin(Math.PI * local / 0.08) * 0.05;
        }

        return sum;
    }

    // A covered deck: the ventilation hums and far-off doors and tyres come back off the concrete.
    private static short[] Deck()
    {
        var events = Raw(8.1, t =>
        {
            var slam = t is > 1.8 and < 2.0 ? (Sine(80, t) + Noise(t) * 0.5) * Decay(t - 1.8, 30) : 0;
            var tyres = t is > 5.0 and < 5.6 ? Math.Sin(2 * Math.PI * 900 * t + 4 * Sine(5, t)) * Gate(t - 5.0, 0.6, 0.15) * 0.15 : 0;
            return slam * 0.5 + tyres;
        });
        var wet = Reverb(events, 0.82);
        var bed = Raw(8.1, t => Noise(t));
        LowPass(bed, 400);
        for (var i = 0; i < bed.Length; i++)
        {
            var t = (double)i / SampleRate;
            bed[i] = bed[i] * 2 + Sine(100, t) * 0.05 + Sine(50, t) * 0.07 + events[i] * 0.3 + wet[i];
        }

        return Quiet(Loop(bed, 0.1));
    }

    // Crickets at two rates and a breath of wind.
    private static short[] Night()
    {
        var raw = Raw(8.1, t => Noise(t));
        LowPass(raw, 250);
        for (var i = 0; i < raw.Length; i++)
        {
            var t = (double)i / SampleRate;
            raw[i] = raw[i] * (1.5 + Sine(0.25, t)) + Cricket(t, 0.8, 4400, 0) * 0.12 + Cricket(t, 1.1, 4900, 0.3) * 0.07;
        }

        return Quiet(Loop(raw, 0.1));
    }

    private static double Cricket(double t, double every, double hz, double offset)
    {
        var local = (t + offset) % every;
        var pulse = (int)(local / 0.05);
        if (pulse > 2)
            return 0;
        var inPulse = local - pulse * 0.05;
        return inPulse < 0.03 ? Math.Sin(2 * Math.PI * hz * t) * Math.Sin(Math.PI * inPulse / 0.03) : 0;
    }

    // Four soft chords, two seconds each, with a quiet pluck on the eighths; silent at the seams.
    private static readonly double[][] MenuChords =
        [[261.63, 329.63, 392.0, 493.88], [220.0, 261.63, 329.63, 392.0], [174.61, 220.0, 261.63, 329.63], [196.0, 246.94, 293.66, 392.0]];

    private static double Menu(double t)
    {
        var chords = MenuChords;
        var index = Math.Min(3, (int)(t / 2));
        var local = t - index * 2;
        var chord = chords[index];
        var env = Math.Clamp(Math.Min(local / 0.3, (2 - local) / 0.3), 0, 1);
        var pad = 0.0;
        foreach (var hz in chord)
            pad += (Sine(hz, t) + Sine(hz * 2, t) * 0.15) * 0.2;
        var step = (int)(local / 0.25);
        var pluckTime = local - step * 0.25;
        var pluckHz = chord[step % 4] * 2;
        var pluck = Sine(pluckHz, t) * Decay(pluckTime, 14) * Gate(pluckTime, 0.25, 0.004) * 0.25;
        return (pad + pluck) * env;
    }

    // Four combs and two all-passes: enough echo for a concrete hall.
    private static double[] Reverb(double[] dry, double feedback)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        var wet = new double[dry.Length];
        foreach (var d in combs)
        {
            var buf = new double[d];
            var k = 0;
            for (var i = 0; i < dry.Length; i++)
            {
                var y = buf[k];
                buf[k] = dry[i] + y * feedback;
                wet[i] += y * 0.25;
                k = (k + 1) % d;
            }
        }

        foreach (var d in new[] { 556, 441 })
        {
            var buf = new double[d];
            var k = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var b = buf[k];
                var y = -wet[i] + b;
                buf[k] = wet[i] + b * 0.5;
                wet[i] = y;
                k = (k + 1) % d;
            }
        }

        return wet;
    }

    private static short[] Render(double seconds, Func<double, double> wave) => Normalize(Raw(seconds, wave));

    private static double[] Raw(double seconds, Func<double, double> wave)
    {
        var count = (int)(seconds * SampleRate);
        var raw = new double[count];
        for (var i = 0; i < count; i++)
            raw[i] = wave((double)i / SampleRate);
        return raw;
    }

    // The last `fade` seconds are laid over the first ones, so the end runs into the start.
    private static double[] Loop(double[] raw, double fade)
    {
        var f = (int)(fade * SampleRate);
        var n = raw.Length - f;
        var loop = new double[n];
        Array.Copy(raw, loop, n);
        for (var i = 0; i < f; i++)
        {
            var w = (double)i / f;
            loop[i] = raw[i] * w + raw[n + i] * (1 - w);
        }

        return loop;
    }

    private static short[] Normalize(double[] raw)
    {
        var peak = 1e-9;
        foreach (var x in raw)
            peak = Math.Max(peak, Math.Abs(x));
        var samples = new short[raw.Length];
        var gain = 0.8 * short.MaxValue / peak;
        for (var i = 0; i < raw.Length; i++)
            samples[i] = (short)Math.Clamp(raw[i] * gain, short.MinValue, short.MaxValue);
        return samples;
    }

    /// <summary>Loudness of the ambience loops (RMS of full scale): a bed under the engine, never over it.</summary>
    public const double AmbienceRms = 0.05;

    // Ambience is set by its loudness, not its peaks: a bird or a slam may stand out, the bed stays low.
    private static short[] Quiet(double[] raw)
    {
        var sum = 0.0;
        foreach (var x in raw)
            sum += x * x;
        var rms = Math.Sqrt(sum / Math.Max(1, raw.Length));
        var peak = 1e-9;
        foreach (var x in raw)
            peak = Math.Max(peak, Math.Abs(x));
        var gain = Math.Min(AmbienceRms / Math.Max(rms, 1e-9), 0.8 / peak) * short.MaxValue;
        var samples = new short[raw.Length];
        for (var i = 0; i < raw.Length; i++)
            samples[i] = (short)Math.Clamp(raw[i] * gain, short.MinValue, short.MaxValue);
        return samples;
    }

    private static void LowPass(double[] x, double hz)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * hz / SampleRate);
        var y = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    private static void HighPass(double[] x, double hz)
    {
        var a = 1 - Math.Exp(-2 * Math.PI * hz / SampleRate);
        var low = 0.0;
        for (var i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }
    }

    private static double Sine(double hz, double t) => Math.Sin(2 * Math.PI * hz * t);

    // A sawtooth made of its first few harmonics, so it stays free of aliasing.
    private static double Saw(double hz, double t, int harmonics)
    {
        var sum = 0.0;
        for (var n = 1; n <= harmonics; n++)
            sum += Math.Sin(2 * Math.PI * hz * n * t) / n;
        return sum * 0.6;
    }

    private static double SoftSquare(double hz, double t) => Math.Tanh(3 * Sine(hz, t));

    private static double Decay(double t, double rate) => Math.Exp(-rate * t);

    private static double Gate(double t, double length, double fade) =>
        Math.Clamp(Math.Min(t / fade, (length - t) / fade), 0, 1);

    // Repeatable noise so every run of a clip is the same.
    private static double Noise(double t)
    {
        var n = (uint)(long)(t * SampleRate);
        n = (n << 13) ^ n;
        n = n * (n * n * 15731u + 789221u) + 1376312589u;
        return 1.0 - (n & 0x7fffffff) / 1073741824.0;
    }
}

/// <summary>Samples of one synthesized clip and whether it is meant to loop.</summary>
internal sealed record SynthClip(short[] Samples, bool Loop);
