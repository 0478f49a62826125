namespace Curbside.Engine.Scenes.Files;

/// <summary>
/// Stands where a self-contained prefab (a stage) could not be loaded: an empty object with the
/// name the scene gave it, so the rest of the scene loads and whoever starts it can say why not.
/// </summary>
public sealed class BrokenContent : Component
{
    /// <summary>The file that failed, relative to the content folder.</summary>
    public string File = "";

    /// <summary>The loader's message: the file, the place in it and the reason.</summary>
    public string Reason = "";
}
