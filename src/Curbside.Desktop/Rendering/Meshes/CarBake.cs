using System.Numerics;
using Curbside.Engine.Ui;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>
/// A car's pose as drawn: where each wheel sits and the lamp tints, shared by the car drawn on its
/// own and the car baked into the static batches, so the two look the same.
/// </summary>
internal static class CarBake
{
    public static readonly Color ReverseLampOff = new(200, 204, 210);
    public static readonly Color TailLampOff = new(150, 24, 24);
    public static readonly Color TailLampBraking = new(255, 36, 30);

    /// <summary>Wheel <paramref name="i"/> (front left, front right, rear left, rear right) in the car's frame.</summary>
    public static Matrix4x4 Wheel(CarSpec spec, CarModel model, int i)
    {
        var x = (i % 2 == 0 ? -1 : 1) * CarBodyBuilder.WheelOffsetX(spec);
        var z = (i < 2 ? -1 : 1) * spec.Wheelbase / 2;
        return Matrix4x4.CreateScale(spec.WheelWidth, spec.WheelRadius, spec.WheelRadius)
               * Matrix4x4.CreateRotationX(-model.WheelSpin[i])
               * SteerTurn(model.WheelHeading[i])
               * Matrix4x4.CreateTranslation(x, spec.WheelRadius - model.WheelDrop[i], z);
    }

    /// <summary>
    /// Appends a standing car, placed by <paramref name="world"/>, to the three static batches: body
    /// and wheels cast shadows, unlit lamps only take them, lit lamps glow.
    /// </summary>
    public static void Append(CarMeshes meshes, CarSpec spec, CarModel model, Matrix4x4 world, MeshData lit, MeshData litNoShadow, MeshData emissive)
    {
        lit.Append(meshes.Body, world);
        for (var i = 0; i < 4; i++)
            lit.Append(meshes.Wheel, Wheel(spec, model, i) * world);
        if (model.ReverseLights)
            emissive.Append(meshes.ReverseLamps, world);
        else
            litNoShadow.Append(meshes.ReverseLamps, world, ReverseLampOff);
        emissive.Append(meshes.HeadLamps, world);
        emissive.Append(meshes.TailLamps, world, model.BrakeLights ? TailLampBraking : TailLampOff);
    }

    // A wheel's steering turn about its upright axis, from the cosine and sine the car writes
    // (positive steers right, which turns the wheel clockwise seen from above).
    private static Matrix4x4 SteerTurn(Vector2 heading) => new(
        heading.X, 0f, heading.Y, 0f,
        0f, 1f, 0f, 0f,
        -heading.Y, 0f, heading.X, 0f,
        0f, 0f, 0f, 1f);
}
