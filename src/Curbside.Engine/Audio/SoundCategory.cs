namespace Curbside.Engine.Audio;

/// <summary>What a sound is, for its volume slider and for the pause panel.</summary>
public enum SoundCategory
{
    /// <summary>Button clicks: they keep playing under the pause panel; the effects slider sets them.</summary>
    Interface,

    /// <summary>What happens in the stage: crashes, coins, beeps, stings, scripted machinery.</summary>
    Effects,

    /// <summary>The cars: engine, tyres, reverse beeper.</summary>
    Engine,

    /// <summary>The place: street, deck, night.</summary>
    Ambience,

    /// <summary>The menu loop.</summary>
    Music,
}
