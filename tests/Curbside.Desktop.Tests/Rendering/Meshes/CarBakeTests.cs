/*
 * Checks that CarBake.Append puts a car's separate meshes into three shared ones (lit, unlit and
 * glowing) with the right placement, counts and lamp colours. The cases cover lamps off, braking
 * and reversing.
 */
using System.Numerics;
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Tests.Rendering.Meshes;

public class CarBakeTests
{
    public static TheoryData<bool, bool> Lamps => new() { { false, false }, { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void BakedCar_IsTheCarsOwnMeshes_PlacedAndTintedAsDrawnOnItsOwn(bool braking, bool reversing)
    {
        var spec = new CarSpec { Style = CarStyle.Hatchback };
        var meshes = CarBodyBuilder.Build(spec);
        var model = new CarModel { BrakeLights = braking, ReverseLights = reversing };
        // The row-vector order turns the car first and then moves it; swapped, the turn would
        // swing it around the origin.
        var world = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 0, -8);
        MeshData lit = new(), unlit = new(), glowing = new();

        CarBake.Append(meshes, spec, model, world, lit, unlit, glowing);

        // Body and four wheels cast shadows; lamps do not.
        Assert.Equal(meshes.Body.VertexCount + 4 * meshes.Wheel.VertexCount, lit.VertexCount);
        Assert.Equal(Vector3.Transform(meshes.Body.Positions[0], world), lit.Positions[0]);
        var wheel = CarBake.Wheel(spec, model, 3) * world;
        // The body comes first, then the wheels in order, so vertex 5 of wheel 3 lies after the
        // body and three whole wheels.
        Assert.Equal(Vector3.Transform(meshes.Wheel.Positions[5], wheel), lit.Positions[meshes.Body.VertexCount + 3 * meshes.Wheel.VertexCount + 5]);
        var reverse = meshes.ReverseLamps.VertexCount;
        // The reverse lamps change meshes: unlit while off, glowing while reversing. Head and tail
        // lamps glow in either case.
        Assert.Equal(reversing ? 0 : reverse, unlit.VertexCount);
        Assert.Equal(meshes.HeadLamps.VertexCount + meshes.TailLamps.VertexCount + (reversing ? reverse : 0), glowing.VertexCount);
        var tail = braking ? CarBake.TailLampBraking : CarBake.TailLampOff;
        // Tail lamps are appended last, so the final colour is theirs even when the reverse lamps
        // glow too.
        Assert.Equal(tail, glowing.Colors[^1]);
    }
}
