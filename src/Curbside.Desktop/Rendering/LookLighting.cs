using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Rendering;
using Curbside.Engine.Ui;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The light of a stage's look: a night lot under a dark sky where lamps and headlights do the
/// work, a covered deck lit flat from its ceiling, a grey wet street after rain. A stage on a dry
/// street by day keeps the scene's own sun and sky.
/// </summary>
internal static class LookLighting
{
    private static readonly SceneEnvironment Night = new()
    {
        SunDirection = new Vector3(0.3f, -1f, 0.5f),
        SunColor = new Color(46, 56, 88),
        SkyTop = new Color(6, 9, 22),
        SkyHorizon = new Color(28, 34, 56),
        Ambient = new Color(30, 36, 58),
        FogStart = 30f,
        FogEnd = 160f,
    };

    private static readonly SceneEnvironment Deck = new()
    {
        SunDirection = new Vector3(0.05f, -1f, 0.08f),
        SunColor = new Color(120, 120, 116),
        SkyTop = new Color(58, 60, 64),
        SkyHorizon = new Color(84, 86, 90),
        Ambient = new Color(112, 114, 120),
        FogStart = 25f,
        FogEnd = 110f,
    };

    private static readonly SceneEnvironment Wet = new()
    {
        SunDirection = new Vector3(-0.3f, -1f, -0.2f),
        SunColor = new Color(168, 174, 186),
        SkyTop = new Color(92, 100, 114),
        SkyHorizon = new Color(150, 156, 166),
        Ambient = new Color(118, 126, 140),
        FogStart = 40f,
        FogEnd = 220f,
    };

    /// <summary>The environment to light with, or null to keep the scene's own.</summary>
    public static SceneEnvironment? For(StageLook? look) => look switch
    {
        { Place: StagePlace.Night } => Night,
        { Place: StagePlace.Deck } => Deck,
        { Surface: GroundSurface.Wet } => Wet,
        _ => null,
    };

    /// <summary>Whether the world's own lights show: by day the sun drowns them.</summary>
    public static bool LampsShine(StageLook? look) => look is { Place: StagePlace.Night or StagePlace.Deck };
}
