namespace Curbside.Engine.Rendering;

/// <summary>Primitive meshes the renderer builds in code.</summary>
public enum Shape
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Wedge,
    Ramp,
    Cone,
    Plane,

    /// <summary>A kerb stone run along X, striped in the colour and white.</summary>
    Kerb,

    /// <summary>A traffic cone standing in the box: orange body, white band, dark foot.</summary>
    TrafficCone,

    /// <summary>A wall block with a lighter coping on top.</summary>
    Wall,
}
