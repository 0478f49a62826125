namespace Curbside.Soak;

/// <summary>How long and how the monkey plays.</summary>
public sealed record SoakOptions
{
    /// <summary>Host time to play, in hours (simulated: frames of 1/60 s as fast as the machine allows).</summary>
    public double Hours { get; init; } = 1;

    public int Seed { get; init; } = 20261224;

    /// <summary>Stop early after this much wall time (the report says how far it got).</summary>
    public double? MaxWallSeconds { get; init; }

    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Scene loads after which memory is taken as the baseline: caches fill during the first ones.</summary>
    public int WarmUpLoads { get; init; } = 20;

    /// <summary>Host minutes in one scene with no button to press before the player counts as stranded.</summary>
    public double StrandedMinutes { get; init; } = 10;
}
