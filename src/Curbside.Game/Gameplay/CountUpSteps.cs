namespace Curbside.Game.Gameplay;

/// <summary>
/// The result panel's count-up: each figure climbs from zero to its value along an eased curve in
/// a fixed number of steps, so its texts can all be written when the result comes in and the
/// frames of the count-up only pick one (a frame allocates nothing).
/// </summary>
public static class CountUpSteps
{
    /// <summary>Values a figure shows on its way, the last one its true value (about one every other frame).</summary>
    public const int Steps = 30;

    /// <summary>The step reached <paramref name="seconds"/> into the count-up (<see cref="Steps"/> once it is over).</summary>
    public static int StepAt(float seconds) =>
        (int)(Math.Clamp(seconds / StageResultPanel.CountSeconds, 0f, 1f) * Steps);

    /// <summary>The share of the value shown at a step: fast at first, settling on the true value.</summary>
    public static float Share(int step)
    {
        var k = Math.Clamp(step / (float)Steps, 0f, 1f);
        return 1f - ((1f - k) * (1f - k));
    }

    /// <summary>The text of every step, from the share of the value shown at it.</summary>
    public static string[] Texts(Func<float, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var texts = new string[Steps + 1];
        for (var i = 0; i <= Steps; i++)
            texts[i] = text(Share(i));
        return texts;
    }
}
