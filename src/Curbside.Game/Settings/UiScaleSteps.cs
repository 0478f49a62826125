namespace Curbside.Game.Settings;

/// <summary>
/// The sizes the interface can be drawn at, as a share of its normal size. The settings file
/// may hold any value in range; the buttons step through these.
/// </summary>
public static class UiScaleSteps
{
    public const float Min = 0.75f;
    public const float Max = 1.5f;
    public const float Normal = 1f;

    public static IReadOnlyList<float> All { get; } = [0.75f, 0.9f, 1f, 1.15f, 1.25f, 1.5f];

    /// <summary>The next step up from <paramref name="scale"/> (the largest stays).</summary>
    public static float Larger(float scale)
    {
        foreach (var step in All)
        {
            if (step > scale + 0.001f)
                return step;
        }

        return Max;
    }

    /// <summary>The next step down from <paramref name="scale"/> (the smallest stays).</summary>
    public static float Smaller(float scale)
    {
        for (var i = All.Count - 1; i >= 0; i--)
        {
            if (All[i] < scale - 0.001f)
                return All[i];
        }

        return Min;
    }

    /// <summary>The value in range: a broken one gives the normal size, one out of range the nearest end.</summary>
    public static float Clamp(float scale) => float.IsFinite(scale) ? Math.Clamp(MathF.Round(scale, 2), Min, Max) : Normal;
}
