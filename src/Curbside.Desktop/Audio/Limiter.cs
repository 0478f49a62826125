namespace Curbside.Desktop.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter that pulls the whole mix down the instant it would
/// pass its ceiling and lets it back up over a fifth of a second, so a crash, a sting and the
/// coins on a revving engine come out loud but never clipped.
/// </summary>
internal sealed class Limiter
{
    /// <summary>The mix never leaves the limiter louder than this (about −1 dB of full scale).</summary>
    public const float Ceiling = 0.89f;

    private readonly float _release;
    private float _gain = 1f;

    public Limiter(int sampleRate, float releaseSeconds = 0.2f)
    {
        _release = 1f - MathF.Exp(-1f / (Math.Max(1, sampleRate) * releaseSeconds));
    }

    /// <summary>How far the mix is pulled down now (1: not at all).</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved frames in place; all channels of a frame get the same gain, so the image holds.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        for (var frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var x = samples[frame + c];
                if (!float.IsFinite(x))
                    samples[frame + c] = x = 0f;
                peak = Math.Max(peak, MathF.Abs(x));
            }

            var wanted = peak * _gain > Ceiling ? Ceiling / peak : 1f;
            _gain = wanted < _gain ? wanted : _gain + ((1f - _gain) * _release);
            for (var c = 0; c < channels; c++)
                samples[frame + c] = Math.Clamp(samples[frame + c] * _gain, -Ceiling, Ceiling);
        }
    }
}
