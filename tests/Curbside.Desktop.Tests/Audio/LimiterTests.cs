/*
 * Feeds the limiter a mix that is too loud, one that is quiet and one with a broken sample, and
 * checks the output. Process works in place on interleaved samples, so each test reads its result
 * from the array it passed in. Gain carries over between calls on one Limiter, which the recovery
 * test relies on.
 */
using Curbside.Desktop.Audio;
using Curbside.Engine.Audio;

namespace Curbside.Desktop.Tests.Audio;

public class LimiterTests
{
    // The loudest moment the game can make: the third crash at full speed into a wall on a
    // revving sports car with squealing tyres on gravel, a truck beeping, the deck's ambience,
    // the countdown's last beep, then the fail sting, while the coins of a completion still chime.
    private static readonly (string Clip, SoundCategory Category, float Volume, double At)[] LoudestMoment =
    [
        ("engine_sports", SoundCategory.Engine, 1f, 0),
        ("squeal", SoundCategory.Engine, 0.7f, 0),
        ("gravel", SoundCategory.Engine, 0.75f, 0),
        ("reverse_beep", SoundCategory.Engine, 0.6f, 0),
        ("amb_deck", SoundCategory.Ambience, 1f, 0),
        ("coin", SoundCategory.Effects, 0.8f, 0.0),
        ("coin", SoundCategory.Effects, 0.8f, 0.05),
        ("coin", SoundCategory.Effects, 0.8f, 0.1),
        ("crash", SoundCategory.Effects, 1f, 0.02),
        ("crash", SoundCategory.Effects, 1f, 0.03),
        ("beep", SoundCategory.Effects, 0.8f, 0.02),
        ("fail", SoundCategory.Effects, 1f, 0.04),
        ("click", SoundCategory.Interface, 1f, 0.03),
    ];

    [Fact]
    public void LoudestMoment_StaysUnderFullScale_ThoughItsVoicesAddUpPastIt()
    {
        // Volumes are scaled by this system's own category gains, with no settings changed, before
        // they are summed.
        var audio = new AudioSystem();
        var length = ClipSynth.SampleRate;
        var left = new float[length];
        foreach (var (clip, category, volume, at) in LoudestMoment)
        {
            var samples = ClipSynth.Generate(clip)!.Samples;
            var gain = volume * audio.Gain(category);
            var start = (int)(at * ClipSynth.SampleRate);
            // Each clip is added from its start time until it or the one-second mix ends. At 0.05
            // s, a coin begins SampleRate / 20 samples in.
            for (var i = start; i < length && i - start < samples.Length; i++)
                left[i] += samples[i - start] / 32768f * gain;
        }

        var rawPeak = left.Max(MathF.Abs);
        // Without this check, quieter clips or gains could let the test pass with the limiter
        // having nothing to do.
        Assert.True(rawPeak > 1f, $"the fixture must overload without the limiter (peak {rawPeak:F2})");

        // raylib hands the limiter interleaved stereo.
        var stereo = new float[length * 2];
        // Mono sample i goes to both channels: sample 3 fills slots 6 and 7.
        for (var i = 0; i < length; i++)
            stereo[2 * i] = stereo[(2 * i) + 1] = left[i];
        new Limiter(ClipSynth.SampleRate).Process(stereo, 2);

        Assert.True(stereo.Max(MathF.Abs) <= Limiter.Ceiling, $"limited peak {stereo.Max(MathF.Abs):F3}");
        // Guards the other side: a limiter that simply muted everything would pass the ceiling
        // check.
        Assert.True(stereo.Max(MathF.Abs) > 0.8f, "limiting keeps the moment loud");
    }

    [Fact]
    public void QuietMix_PassesUntouched()
    {
        var samples = Enumerable.Range(0, 4800).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        // Process overwrites its input, so the comparison needs a copy taken beforehand. The sine
        // peaks at 0.5, and equality is exact, sample by sample.
        var copy = samples.ToArray();
        new Limiter(48000).Process(samples, 2);
        Assert.Equal(copy, samples);
    }

    [Fact]
    public void Limiter_RecoversAfterALoudBurst_AndSilencesBrokenSamples()
    {
        var limiter = new Limiter(48000);
        // 200 values in two channels are 100 frames, about 2 ms at 48000 Hz, so the gain has to
        // drop quickly.
        var burst = Enumerable.Repeat(3f, 200).ToArray();
        limiter.Process(burst, 2);
        Assert.True(limiter.Gain < 0.5f);

        // 48000 values are 24000 stereo frames, half a second. The NaN at the front must come out
        // as 0 and must not stick in the gain, or the recovery check would fail.
        var quiet = new float[48000];
        quiet[0] = float.NaN;
        limiter.Process(quiet, 2);
        Assert.Equal(0f, quiet[0]);
        Assert.True(limiter.Gain > 0.9f, $"gain {limiter.Gain} half a second later");
    }
}
