using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>Finds the car a driving component steers: the one it was given, else the first active car of its scene.</summary>
internal static class CarFinder
{
    public static RaycastCar? Resolve(ref RaycastCar? cached, SceneObject? given, SceneObject self, List<RaycastCar> search)
    {
        if (cached is { IsActive: true })
            return cached;
        if (given is not null)
            return cached = given.GetComponent<RaycastCar>();
        if (self.Scene is not { } scene)
            return null;
        foreach (var root in scene.Roots)
        {
            search.Clear();
            root.GetComponentsInChildren(search);
            foreach (var c in search)
            {
                if (c.IsActive)
                    return cached = c;
            }
        }

        return null;
    }
}
