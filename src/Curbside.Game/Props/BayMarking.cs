using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Props;

/// <summary>
/// Painted outline of a parking bay on the ground, centred on the object. A car parked nose
/// first faces the object's −Z: the line there closes the bay, the +Z edge is the open entry.
/// </summary>
public sealed class BayMarking : Component
{
    public float Width = 2.8f;
    public float Length = 5.5f;
    public float LineWidth = 0.15f;
    public Color Color = new(255, 255, 255);

    /// <summary>Also paint the entry edge.</summary>
    public bool Closed;

    /// <summary>A tinted fill inside the lines (transparent for none).</summary>
    public Color Fill = Color.Transparent;

    /// <summary>Glows without lighting, so the bay stays readable in shadow.</summary>
    public bool Emissive = true;

    public bool Static = true;
}
