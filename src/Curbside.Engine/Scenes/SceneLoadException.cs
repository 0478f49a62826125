namespace Curbside.Engine.Scenes;

/// <summary>Content that cannot be loaded: the message names the file, the place in it and the reason.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message)
        : base(message)
    {
    }

    public SceneLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public SceneLoadException()
    {
    }
}
