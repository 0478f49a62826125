using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Draws a primitive at the object's pose (plus an offset). Static shapes are merged into few
/// draw calls when the scene loads, so they must not move.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape = Shape.Box;

    /// <summary>Full size in metres (box extents; for cylinders X is the diameter and Y the height).</summary>
    public Vector3 Size = Vector3.One;

    public Vector3 Offset;

    /// <summary>Extra rotation in degrees, applied in the object's frame.</summary>
    public Vector3 RotationOffset;

    public Color Color = new(200, 200, 200);

    /// <summary>Glows without lighting (bay markings, lamps).</summary>
    public bool Emissive;

    /// <summary>Never moves after load: merged with the rest of the static geometry.</summary>
    public bool Static;

    /// <summary>Casts a shadow.</summary>
    public bool CastShadow = true;

    /// <summary>A ceiling: drawn only while the camera is below it, so a view from above looks in.</summary>
    public bool HideFromAbove;

    /// <summary>Drawn only through the top-down parking view, never in the sun's shadow (the car's front marker).</summary>
    public bool TopViewOnly;
}
