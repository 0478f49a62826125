namespace Curbside.Engine.Scenes.Files;

/// <summary>Builds a scene from its file each time it is loaded.</summary>
public sealed class FileSceneFactory(SceneFileLoader loader, string file) : ISceneFactory
{
    public string File => file;

    public void Build(Scene scene) => loader.Build(scene, file);
}
