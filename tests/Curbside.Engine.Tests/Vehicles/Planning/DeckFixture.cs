using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Tests.Physics;
using Curbside.Engine.Vehicles;

namespace Curbside.Engine.Tests.Vehicles.Planning;

/// <summary>
/// A ramp climbing from the ground (the car starts at its foot facing up it) to a deck under a
/// ceiling: walls beside the ramp, parapets round the deck, a beam across the deck above the car's
/// roof, a goal bay on the deck between two parked cars with a pillar at its mouth.
/// </summary>
internal static class DeckFixture
{
    public const float Rise = 2.4f;
    public const float RampLength = 20f;
    public const float Ease = 4f;
    public const float RampFoot = -5f;
    public const float Headroom = 2.3f;

    public static float RampTop => RampFoot - RampLength;

    public static float DeckBack => RampTop - 18f;

    /// <summary>The goal bay's centre for a bay of <paramref name="length"/>: its back end just short of the parapet.</summary>
    public static Vector3 GoalCentre(float length) => new(7.4f - (length / 2f), Rise, RampTop - 9f);

    /// <summary>Lays the ramp and the deck; the goal bay is handed back (a car parks in it nose-in facing +X).</summary>
    public static SceneObject Lay(PhysicsScene scene, CarSpec spec, out float width, out float length)
    {
        // Eased at both ends (half the slope for the first and last metres), as car parks build them.
        var g = Rise / (RampLength - Ease);
        var a = Ease * g / 2f;
        Slab(scene, RampFoot, Ease, 0f, a);
        Slab(scene, RampFoot - Ease, RampLength - (2f * Ease), a, Rise - a);
        Slab(scene, RampTop + Ease, Ease, Rise - a, Rise);
        foreach (var side in new[] { -1f, 1f })
            Solid(scene, "RampWall", new Vector3(side * 2.2f, 0, RampFoot - (RampLength / 2f)), new Vector3(0.3f, Rise + 1f, RampLength));

        // The deck stands on a solid lower storey; its top is the floor.
        var deckDepth = RampTop - DeckBack;
        var deckZ = (RampTop + DeckBack) / 2f;
        const float left = -16f, right = 8f, mid = (left + right) / 2f, wide = right - left;
        Solid(scene, "Deck", new Vector3(mid, 0, deckZ), new Vector3(wide, Rise, deckDepth));
        Solid(scene, "Parapet", new Vector3(left + 0.15f, Rise, deckZ), new Vector3(0.3f, 1f, deckDepth));
        Solid(scene, "Parapet", new Vector3(right - 0.15f, Rise, deckZ), new Vector3(0.3f, 1f, deckDepth));
        Solid(scene, "Parapet", new Vector3(mid, Rise, DeckBack + 0.15f), new Vector3(wide, 1f, 0.3f));
        Solid(scene, "Parapet", new Vector3((left - 2.2f) / 2f, Rise, RampTop - 0.15f), new Vector3(-2.2f - left, 1f, 0.3f));
        Solid(scene, "Parapet", new Vector3((right + 2.2f) / 2f, Rise, RampTop - 0.15f), new Vector3(right - 2.2f, 1f, 0.3f));
        Solid(scene, "Ceiling", new Vector3(mid, Rise + Headroom, deckZ), new Vector3(wide, 0.3f, deckDepth));
        Solid(scene, "HighBeam", new Vector3(mid, Rise + Headroom - 0.3f, RampTop - 4f), new Vector3(wide, 0.3f, 0.4f));

        width = spec.Width + 1f;
        length = spec.Length + 1.2f;
        var goal = GoalCentre(length);
        foreach (var k in new[] { -1f, 1f })
            Solid(scene, "Neighbour", goal + new Vector3(0, 0, k * ((width / 2f) + 1.05f)), new Vector3(4.4f, 1.45f, 1.8f));
        var pillar = new SceneObject("Pillar") { LocalPosition = goal + new Vector3(-(length / 2f) - 0.4f, Headroom / 2f, -(width / 2f) - 0.3f) };
        pillar.Add(new Engine.Physics.CylinderCollider { Radius = 0.3f, Height = Headroom });
        scene.Add(pillar);
        var bay = new SceneObject("Bay") { LocalPosition = goal, LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f) };
        scene.Add(bay);
        return bay;
    }

    // A slab whose top climbs from y0 at z0 to y1 a run further towards −Z.
    private static void Slab(PhysicsScene scene, float z0, float run, float y0, float y1)
    {
        const float t = 0.3f;
        var pitch = MathF.Atan2(y1 - y0, run);
        var length = MathF.Sqrt((run * run) + ((y1 - y0) * (y1 - y0))) + 0.1f;
        var top = new Vector3(0, (y0 + y1) / 2f, z0 - (run / 2f));
        var normal = new Vector3(0, MathF.Cos(pitch), MathF.Sin(pitch));
        var slab = new SceneObject("Ramp")
        {
            LocalPosition = top - (normal * t / 2f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch),
        };
        slab.Add(new Engine.Physics.BoxCollider { Size = new Vector3(4f, t, length) });
        scene.Add(slab);
    }

    /// <summary>A box standing on <paramref name="centre"/>'s height (its bottom there).</summary>
    public static SceneObject Solid(PhysicsScene scene, string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name) { LocalPosition = centre with { Y = centre.Y + (size.Y / 2f) } };
        o.Add(new Engine.Physics.BoxCollider { Size = size });
        scene.Add(o);
        return o;
    }
}
