namespace Curbside.Engine.Scenes;

/// <summary>A factory from a plain delegate, for scenes built in code.</summary>
public sealed class DelegateSceneFactory(Action<Scene> build) : ISceneFactory
{
    public void Build(Scene scene) => build(scene);
}
