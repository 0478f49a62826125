using Curbside.Engine.Scenes;

namespace Curbside.Engine.Audio;

/// <summary>
/// What a stage sounds like, set on the stage's root object: the place heard around the car and
/// the ground under its tyres. A stage without one is a street on asphalt.
/// </summary>
public sealed class StageLook : Component
{
    public StagePlace Place = StagePlace.Street;

    public GroundSurface Surface = GroundSurface.Asphalt;
}
