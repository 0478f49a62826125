using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>Small helpers for camera poses.</summary>
internal static class CameraMath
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
}
