using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Engine.Rendering;

/// <summary>Sun, sky and fog of a scene; one per scene, the renderer uses defaults when there is none.</summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public Vector3 SunDirection = new(-0.4f, -1f, -0.3f);

    public Color SunColor = new(255, 244, 226);

    public Color SkyTop = new(90, 150, 220);

    public Color SkyHorizon = new(200, 225, 245);

    public Color Ambient = new(120, 135, 160);

    public float FogStart = 80f;

    public float FogEnd = 400f;
}
