using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Props;

/// <summary>A painted line along the object's Z axis, centred on it; dashed when <see cref="Gap"/> is above zero.</summary>
public sealed class RoadMarking : Component
{
    public float Length = 20f;
    public float Width = 0.15f;
    public float Dash = 2f;
    public float Gap;
    public Color Color = new(245, 245, 240);
    public bool Emissive;
    public bool Static = true;
}
