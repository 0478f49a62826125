using Curbside.Engine;
using Curbside.Engine.Audio;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Sound;

/// <summary>
/// The sound of where the player is: a short quiet loop in the menu, and in a stage the ambience
/// of its <see cref="StageLook"/> (a street when the stage names none). The mixer ducks both
/// under the game's cues.
/// </summary>
public sealed class PlaceSounds : IFrameSounds
{
    public const string MenuScene = "MainMenu";
    public const string MenuClip = "menu_loop";

    /// <summary>The room the effects of a deck stage ring in.</summary>
    public const string DeckRoom = "deck";

    // The stage is switched on during the scene's first frames; looking twice a second is plenty.
    private const int FramesBetweenLooks = 30;

    private readonly CarSounds? _cars;
    private Scene? _scene;
    private int _framesToLook;
    private string? _clip;
    private int _voice;

    public PlaceSounds(CarSounds? cars = null) => _cars = cars;

    /// <summary>The loop playing now (null for none).</summary>
    public string? Clip => _clip;

    public void Reset()
    {
        _voice = 0;
        _clip = null;
        _scene = null;
    }

    public void Update(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scene = runtime.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _framesToLook = 0;
        }

        if (--_framesToLook > 0)
            return;
        _framesToLook = FramesBetweenLooks;

        string? clip = null;
        var category = SoundCategory.Ambience;
        var surface = GroundSurface.Asphalt;
        if (scene is not null && scene.Name == MenuScene)
        {
            clip = MenuClip;
            category = SoundCategory.Music;
        }
        else if (scene is not null && HasCar(scene))
        {
            var look = FindLook(scene);
            clip = AmbienceClip(look?.Place ?? StagePlace.Street);
            surface = look?.Surface ?? GroundSurface.Asphalt;
        }

        if (_cars is not null)
            _cars.Surface = surface;
        runtime.Audio.EffectsRoom = clip == AmbienceClip(StagePlace.Deck) ? DeckRoom : null;
        // Asked again while the sound card has no voice for it yet (its clips are still being made).
        if (clip == _clip && (_voice != 0 || clip is null))
            return;
        runtime.Audio.Stop(_voice);
        _voice = clip is null ? 0 : runtime.Audio.PlayLoop(clip, category);
        _clip = clip;
    }

    public static string AmbienceClip(StagePlace place) => place switch
    {
        StagePlace.Deck => "amb_deck",
        StagePlace.Night => "amb_night",
        _ => "amb_street",
    };

    /// <summary>The look of the active stage: the first active <see cref="StageLook"/> of the scene.</summary>
    public static StageLook? FindLook(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (Find<StageLook>(roots[i]) is { } look)
                return look;
        }

        return null;
    }

    // A place is heard where there is something to drive, not on the boot screen.
    private static bool HasCar(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (Find<Engine.Vehicles.RaycastCar>(roots[i]) is not null)
                return true;
        }

        return false;
    }

    private static T? Find<T>(SceneObject obj)
        where T : Component
    {
        if (!obj.ActiveInHierarchy)
            return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                return t;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (Find<T>(children[i]) is { } found)
                return found;
        }

        return null;
    }
}
