using System.Numerics;

namespace Curbside.Desktop.Rendering;

/// <summary>A light standing in the world: a lamp shines all round, a headlight in a cone.</summary>
internal readonly record struct PointLight(Vector3 Position, Vector3 Color, Vector3 Direction, float ConeCos, float Range)
{
    public static PointLight Lamp(Vector3 at) => new(at, new Vector3(1f, 0.86f, 0.62f), -Vector3.UnitY, -1f, 14f);

    public static PointLight Headlight(Vector3 at, Vector3 direction) => new(at, new Vector3(0.95f, 0.95f, 0.85f), direction, 0.86f, 22f);
}
