namespace Curbside.Desktop.Rendering.Meshes;

/// <summary>The CPU meshes of one car: painted body, lamps by kind, and one wheel (axle along X, centred).</summary>
internal sealed class CarMeshes
{
    public MeshData Body { get; } = new();

    public MeshData HeadLamps { get; } = new();

    public MeshData TailLamps { get; } = new();

    public MeshData ReverseLamps { get; } = new();

    public MeshData Wheel { get; } = new();
}
