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
        Assert.InRange(clip.Samples.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 8);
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
    [InlineData("drum")]
    public void OneShots_EndInSilence(string name)
    {
        var s = ClipSynth.Generate(name)!.Samples;
        Assert.InRange(Math.Abs((int)s[^1]), 0, short.MaxValue / 20);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Engine")]
    [InlineData("explosion")]
    public void Generate_GivesNothing_ForAnUnknownName(string name) => Assert.Null(ClipSynth.Generate(name));
}
