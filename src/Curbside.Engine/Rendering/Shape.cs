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
}
