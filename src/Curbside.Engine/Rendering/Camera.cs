using Curbside.Engine.Scenes;

namespace Curbside.Engine.Rendering;

/// <summary>A view of the 3D world. The renderer looks through the active camera with the highest priority.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.1f;

    public float Far = 600f;

    public int Priority;

    /// <summary>A small picture drawn over the main view (the rear view), never the main view itself.</summary>
    public bool Inset;

    /// <summary>Where an inset is drawn, UI reference units; null for <see cref="Vehicles.RearViewFrame"/>'s usual place.</summary>
    public Ui.UiRect? Frame { get; set; }
}
