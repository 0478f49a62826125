namespace Curbside.Engine.Ui;

/// <summary>A shape or icon drawn from primitives (no image files).</summary>
public sealed class Image : UiElement
{
    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Icon name for <see cref="ImageShape.Icon"/>: "lock", "coin", "pause", "star", "arrow-left", …</summary>
    public string Icon = "";
    public Color Color = Color.White;
    public float CornerRadius;

    /// <summary>Turns an icon about its centre, in degrees clockwise on screen (for pointers).</summary>
    public float Rotation;

    public Image() => BlocksPointer = false;
}
