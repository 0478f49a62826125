/*
 * Checks generated clips by their samples: length, peak, loudness, loop seam, ending and deck
 * tail. Two tests take their cases from ClipSynth.Names, so a newly named clip is covered without
 * an edit here. The one-shot, deck and unknown-name cases are listed by hand and need one.
 */
using Curbside.Desktop.Audio;

namespace Curbside.Desktop.Tests.Audio;

public class ClipSynthTests
{
    public static TheoryData<string> Clips => new(ClipSynth.Names);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Generate_MakesAnAudibleClipWithHeadroom(string name)
    {
        var clip = ClipSynth.Generate(name);
        Assert.NotNull(clip);
        // Between a fiftieth of a second and eight seconds of samples.
        Assert.InRange(clip.Samples.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 8);
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // short.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        if (!name.StartsWith("amb_", StringComparison.Ordinal))
        {
            Assert.InRange(peak, short.MaxValue * 0.7, short.MaxValue * 0.85);
            return;
        }

        // The ambience is set by its loudness, well under the rest.
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s)) / short.MaxValue;
        Assert.InRange(rms, ClipSynth.AmbienceRms * 0.9, ClipSynth.AmbienceRms * 1.1);
        Assert.InRange(peak, 1, short.MaxValue * 0.85);
    }

    /// <summary>
    /// Listing the cases already generates each clip once, because only the clip itself tells
    /// whether it loops.
    /// </summary>
    public static TheoryData<string> Loops => new(ClipSynth.Names.Where(n => ClipSynth.Generate(n)!.Loop));

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_JoinWithoutAClick(string name)
    {
        var clip = ClipSynth.Generate(name)!;
        Assert.True(clip.Loop);
        var s = clip.Samples;
        // The step across the seam is no bigger than the steps inside the clip.
        var seam = Math.Abs(s[0] - s[^1]);
        // Subtracting shorts gives an int, so a full-range step cannot overflow. A clip ending on
        // 100 and starting on 140 has a seam of 40, and passes if some neighbouring pair inside
        // differs by 40 or more.
        var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"seam step {seam} > largest step {largestStep}");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("crash")]
    [InlineData("beep")]
    [InlineData("fail")]
    [InlineData("tick")]
    [InlineData("coin")]
    [InlineData("barrier")]
    [InlineData("doors")]
    [InlineData("fuel")]
    [InlineData("hitch")]
    [InlineData("go")]
    [InlineData("crash@deck")]
    [InlineData("coin@deck")]
    [InlineData("drum")]
    public void OneShots_EndInSilence(string name)
    {
        var s = ClipSynth.Generate(name)!.Samples;
        // The last sample may be at most 1638, about 5% of full scale, so the cut to silence is
        // small.
        Assert.InRange(Math.Abs((int)s[^1]), 0, short.MaxValue / 20);
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("tick")]
    [InlineData("fail")]
    public void DeckVersion_RingsOnAfterTheDryClip(string name)
    {
        var dry = ClipSynth.Generate(name)!.Samples;
        var deck = ClipSynth.Generate(name + ClipSynth.DeckSuffix)!.Samples;
        // The deck version must outlast the dry clip by more than a second, which also guarantees
        // samples for the tail window below.
        Assert.True(deck.Length > dry.Length + ClipSynth.SampleRate);
        // Energy just after the dry clip ends: the tail is heard.
        var tail = deck.Skip(dry.Length).Take(ClipSynth.SampleRate / 5).Max(s => Math.Abs((int)s));
        Assert.True(tail > short.MaxValue / 100, $"tail peak {tail}");
    }

    /// <summary>
    /// "fuel@deck" is here because fuel is a clip with no deck version: the suffix alone does not
    /// make a name valid.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fuel@deck")]
    [InlineData("Engine")]
    [InlineData("explosion")]
    public void Generate_GivesNothing_ForAnUnknownName(string name) => Assert.Null(ClipSynth.Generate(name));
}
