/*
 * Builds one car spec's meshes on the CPU, then uploads body, lamp groups and wheel as separate
 * GpuMesh objects, so each part can be drawn with its own material and transform. The five uploads
 * belong to this object and last until it is disposed.
 */
using Curbside.Desktop.Rendering.Meshes;
using Curbside.Engine.Vehicles;

namespace Curbside.Desktop.Rendering.Gpu;

/// <summary>One car spec's meshes on the GPU.</summary>
internal sealed class CarGpu : IDisposable
{
    public CarGpu(CarSpec spec)
    {
        Spec = spec;
        var meshes = CarBodyBuilder.Build(spec);
        Meshes = meshes;
        Body = new GpuMesh(meshes.Body);
        HeadLamps = new GpuMesh(meshes.HeadLamps);
        TailLamps = new GpuMesh(meshes.TailLamps);
        ReverseLamps = new GpuMesh(meshes.ReverseLamps);
        Wheel = new GpuMesh(meshes.Wheel);
    }

    public CarSpec Spec { get; }

    /// <summary>The meshes as built, kept for baking standing cars into the static batches.</summary>
    public CarMeshes Meshes { get; }

    public GpuMesh Body { get; }

    public GpuMesh HeadLamps { get; }

    public GpuMesh TailLamps { get; }

    public GpuMesh ReverseLamps { get; }

    public GpuMesh Wheel { get; }

    /// <summary>
    /// Releases the uploads only; the CPU-side Meshes are left as they were.
    /// </summary>
    public void Dispose()
    {
        Body.Dispose();
        HeadLamps.Dispose();
        TailLamps.Dispose();
        ReverseLamps.Dispose();
        Wheel.Dispose();
    }
}
