namespace Curbside.Engine.Vehicles;

/// <summary>The views C cycles through, in order.</summary>
public enum CarView
{
    Chase,
    Top,
    Bonnet,
}
