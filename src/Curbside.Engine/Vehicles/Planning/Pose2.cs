using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles.Planning;

/// <summary>
/// A place and heading on the ground plane, seen from above: X is world X, Y is world −Z (the way
/// an unturned car faces), headings count anticlockwise from +X, so a left turn raises them.
/// </summary>
public readonly record struct Pose2(float X, float Y, float Heading)
{
    public Vector2 Position => new(X, Y);

    public Vector2 Direction => new(MathF.Cos(Heading), MathF.Sin(Heading));

    /// <summary>The pose a point moves to after <paramref name="distance"/> (negative: backwards) at <paramref name="curvature"/> (1/m, positive left).</summary>
    public Pose2 Advance(float distance, float curvature)
    {
        if (MathF.Abs(curvature) < 1e-6f)
            return new Pose2(X + distance * MathF.Cos(Heading), Y + distance * MathF.Sin(Heading), Heading);
        var turn = distance * curvature;
        var h = Heading + turn;
        var r = 1f / curvature;
        return new Pose2(X + r * (MathF.Sin(h) - MathF.Sin(Heading)), Y - r * (MathF.Cos(h) - MathF.Cos(Heading)), WrapAngle(h));
    }

    /// <summary>This pose as seen from <paramref name="origin"/>'s frame.</summary>
    public Pose2 RelativeTo(in Pose2 origin)
    {
        var dx = X - origin.X;
        var dy = Y - origin.Y;
        var c = MathF.Cos(origin.Heading);
        var s = MathF.Sin(origin.Heading);
        return new Pose2(c * dx + s * dy, -s * dx + c * dy, WrapAngle(Heading - origin.Heading));
    }

    public static Vector2 Flat(Vector3 world) => new(world.X, -world.Z);

    public static Vector3 World(Vector2 p, float y = 0f) => new(p.X, y, -p.Y);

    /// <summary>Heading of a world rotation's forward (−Z) on the ground.</summary>
    public static float HeadingOf(Quaternion rotation)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, rotation);
        return MathF.Atan2(-f.Z, f.X);
    }

    /// <summary>The world rotation (a yaw only) whose forward has this heading.</summary>
    public static Quaternion RotationOf(float heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading - MathF.PI / 2f);

    /// <summary>The pose of a scene object's origin.</summary>
    public static Pose2 Of(SceneObject obj) => new(obj.Position.X, -obj.Position.Z, HeadingOf(obj.Rotation));

    /// <summary>An angle brought into (−π, π].</summary>
    public static float WrapAngle(float a)
    {
        if (a > -MathF.PI && a <= MathF.PI)
            return a;
        a = MathF.IEEERemainder(a, 2f * MathF.PI);
        return a <= -MathF.PI ? a + 2f * MathF.PI : a;
    }
}
