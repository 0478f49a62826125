using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>Camera follow maths and pose helpers shared by every camera that follows something (chase, top view, showroom).</summary>
public static class CameraMath
{
    /// <summary>The spec of the car a camera sits under, or null when it has none or it is broken (the car reports that).</summary>
    public static CarSpec? SpecOf(SceneObject? car, string contentRoot)
    {
        if (car?.GetComponent<CarModel>() is not { } model)
            return null;
        try
        {
            return CarSpecs.Load(contentRoot, model.Spec);
        }
        catch (SceneLoadException)
        {
            return null;
        }
    }

    /// <summary>The rotation that makes an object's −Z look along <paramref name="forward"/> with its +Y near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-8f)
            return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var world = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>Share of the way to move this frame for an exponential follow with the given rate (1/s).</summary>
    public static float Follow(float rate, float dt) => dt <= 0f ? 0f : 1f - MathF.Exp(-rate * dt);

    /// <summary>The car's heading flattened onto the ground.</summary>
    public static Vector3 FlatForward(Quaternion rotation)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, rotation);
        f.Y = 0;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : -Vector3.UnitZ;
    }

    /// <summary>Turns a flat heading a share of the way to another about the vertical, the short way round (never through zero).</summary>
    public static Vector3 TurnTowards(Vector3 from, Vector3 to, float share)
    {
        var a = MathF.Atan2(from.X, -from.Z);
        var b = MathF.Atan2(to.X, -to.Z);
        var d = b - a;
        while (d > MathF.PI)
            d -= 2f * MathF.PI;
        while (d < -MathF.PI)
            d += 2f * MathF.PI;
        var angle = a + d * Math.Clamp(share, 0f, 1f);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(sin, 0f, -cos);
    }

    /// <summary>A flat heading turned right by <paramref name="degrees"/>.</summary>
    public static Vector3 Yawed(Vector3 heading, float degrees)
    {
        var angle = MathF.Atan2(heading.X, -heading.Z) + degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector3(sin, 0f, -cos);
    }
}
