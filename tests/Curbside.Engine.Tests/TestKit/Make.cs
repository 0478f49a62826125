/*
 * Builds object trees in nested expressions: Obj creates an object with its components, while
 * Inactive and With change the object they are called on and return that same object, so calls can
 * be chained.
 */
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Tests.TestKit;

/// <summary>Small builders for object trees.</summary>
public static class Make
{
    public static SceneObject Obj(string name, params Component[] components)
    {
        var obj = new SceneObject(name);
        foreach (var c in components)
            obj.AddComponent(c);
        return obj;
    }

    public static SceneObject Inactive(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    public static SceneObject With(this SceneObject parent, params SceneObject[] children)
    {
        foreach (var child in children)
            parent.AddChild(child);
        return parent;
    }
}
