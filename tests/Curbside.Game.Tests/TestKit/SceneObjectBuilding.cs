/*
 * Fills one object with children and components in argument order, then returns that same object
 * so calls can nest.
 */
using Curbside.Engine.Scenes;

namespace Curbside.Game.Tests.TestKit;

/// <summary>Builds object trees in one expression.</summary>
public static class SceneObjectBuilding
{
    public static SceneObject With(this SceneObject obj, params object[] parts)
    {
        foreach (var part in parts)
        {
            // A part of any other type fails the cast, after earlier parts were added.
            if (part is SceneObject child)
                obj.AddChild(child);
            else
                obj.AddComponent((Component)part);
        }

        return obj;
    }
}
