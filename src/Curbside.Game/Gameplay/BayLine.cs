namespace Curbside.Game.Gameplay;

/// <summary>An edge of a bay, in the bay's own frame: the far line closes it at −Z, the entry is at +Z.</summary>
public enum BayLine
{
    None,
    Far,
    Entry,
    Left,
    Right,
}
