namespace Curbside.Engine.Audio;

/// <summary>The place a stage is set in, for its ambience.</summary>
public enum StagePlace
{
    /// <summary>Open air by day: distant traffic, a bird now and then.</summary>
    Street,

    /// <summary>A covered parking deck: ventilation hum, everything echoes.</summary>
    Deck,

    /// <summary>Open air after dark: crickets and a little wind.</summary>
    Night,
}
