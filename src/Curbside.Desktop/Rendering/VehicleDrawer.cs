/*
 * Draws one car or one trailer per call, multiplying each part's local transform by the vehicle's
 * world matrix and handing the result to the painter. Meshes come from the shared cache, while the
 * caller picks the material. Both methods set emissive and tint on the shared lit material before
 * drawing, because those settings carry over from one draw to the next.
 */
using System.Numerics;
using Curbside.Desktop.Rendering.Gpu;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Rendering;
using Curbside.Engine.Vehicles;
using Raylib_cs;
using UiColor = Curbside.Engine.Ui.Color;

namespace Curbside.Desktop.Rendering;

/// <summary>Cars (body, turning and spinning wheels, lamps) and trailers (box, chassis, drawbar, wheels).</summary>
internal sealed class VehicleDrawer(MeshCache meshes, LitMaterial lit, MeshPainter painter)
{
    private static readonly UiColor TrailerSteel = new(60, 62, 68);

    public void DrawCar(CarModel model, Material material, bool shadowPass)
    {
        var gpu = meshes.CarGpuFor(model.Spec);
        var spec = gpu.Spec;
        var world = model.SceneObject.WorldMatrix;
        lit.SetEmissive(false);
        lit.Tint(UiColor.White);
        painter.Draw(gpu.Body, material, world);
        for (var i = 0; i < 4; i++)
            painter.Draw(gpu.Wheel, material, CarBake.Wheel(spec, model, i) * world);

        // Lamps are left out of the shadow pass; emissive is already off and the tint white here,
        // so nothing needs restoring.
        if (shadowPass)
            return;
        // Unlit reverse lamps must be drawn before emissive goes on; lit ones wait until after it,
        // so exactly one of the two branches draws them.
        if (!model.ReverseLights)
        {
            lit.Tint(CarBake.ReverseLampOff);
            painter.Draw(gpu.ReverseLamps, material, world);
        }

        lit.SetEmissive(true);
        lit.Tint(UiColor.White);
        painter.Draw(gpu.HeadLamps, material, world);
        if (model.ReverseLights)
            painter.Draw(gpu.ReverseLamps, material, world);
        lit.Tint(model.BrakeLights ? CarBake.TailLampBraking : CarBake.TailLampOff);
        painter.Draw(gpu.TailLamps, material, world);
        lit.Tint(UiColor.White);
        lit.SetEmissive(false);
    }

    public void DrawTrailer(TrailerModel t, Material material)
    {
        var world = t.SceneObject.WorldMatrix;
        lit.SetEmissive(false);
        lit.Tint(UiColor.White);
        // Lifts the centre by half the height so the box's underside sits at the clearance.
        var box = Matrix4x4.CreateTranslation(0, t.Clearance + t.Size.Y / 2, 0) * world;
        painter.Draw(meshes.Shape(Shape.Box, t.Size, t.Paint), material, box);
        // Chassis rail under the box and the drawbar out to the coupler.
        var rail = new Vector3(t.Size.X * 0.8f, 0.14f, t.Size.Z);
        painter.Draw(meshes.Shape(Shape.Box, rail, TrailerSteel), material, Matrix4x4.CreateTranslation(0, t.Clearance - 0.07f, 0) * world);
        var front = -t.Size.Z / 2;
        var coupler = t.Coupler;
        // Forward is -Z: a 4 m box has its front at -2, and a coupler at -3.2 gives a bar of 1.2.
        // The floor keeps the length positive when the coupler is not ahead of the box.
        var barLength = MathF.Max(0.05f, front - coupler.Z);
        var barMid = new Vector3(0, (t.Clearance + coupler.Y) / 2, (front + coupler.Z) / 2);
        var pitch = MathF.Atan2(t.Clearance - coupler.Y, barLength);
        // The negative angle tips the bar's front end down when the coupler is lower than the
        // clearance.
        var bar = Matrix4x4.CreateRotationX(-pitch) * Matrix4x4.CreateTranslation(barMid) * world;
        painter.Draw(meshes.Shape(Shape.Box, new Vector3(0.12f, 0.1f, barLength), TrailerSteel), material, bar);
        painter.Draw(meshes.Shape(Shape.Box, new Vector3(0.5f, 0.12f, 0.12f), TrailerSteel), material, Matrix4x4.CreateTranslation(0, t.Clearance - 0.06f, front) * world);
        // The unit wheel scaled to the trailer's own wheel size.
        var wheel = meshes.UnitWheel();
        // The shortest array sets the count, so unequal lengths leave wheels undrawn instead of
        // throwing.
        var count = Math.Min(t.WheelPositions.Length, Math.Min(t.WheelSpin.Length, t.WheelDrop.Length));
        for (var i = 0; i < count; i++)
        {
            var hub = t.WheelPositions[i];
            // Scale and spin come before the move to the hub, so the wheel turns about its own
            // axle; drop lowers it, 0.35 less 0.05 giving 0.30.
            var m = Matrix4x4.CreateScale(t.WheelWidth, t.WheelRadius, t.WheelRadius)
                    * Matrix4x4.CreateRotationX(-t.WheelSpin[i])
                    * Matrix4x4.CreateTranslation(hub.X, hub.Y - t.WheelDrop[i], hub.Z)
                    * world;
            painter.Draw(wheel, material, m);
        }
    }
}
