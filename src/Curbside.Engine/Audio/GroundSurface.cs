namespace Curbside.Engine.Audio;

/// <summary>What the tyres roll on; loose or wet ground adds its own noise as the car moves.</summary>
public enum GroundSurface
{
    Asphalt,
    Gravel,
    Wet,
}
