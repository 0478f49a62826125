namespace Curbside.Engine.Scenes;

/// <summary>
/// Builds the objects of a scene. A factory must validate everything before it returns:
/// a scene that fails to build is never started.
/// </summary>
public interface ISceneFactory
{
    /// <summary>Adds the scene's root objects to <paramref name="scene"/>; throws <see cref="SceneLoadException"/> on bad content.</summary>
    void Build(Scene scene);
}
