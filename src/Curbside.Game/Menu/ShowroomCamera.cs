using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Menu;

/// <summary>
/// Slides the showroom camera aside while the main menu's side column is up, so the car stays in
/// view beside it, and back to centre on the other screens.
/// </summary>
public sealed class ShowroomCamera : Component
{
    public SceneObject? MainMenuPanel;

    /// <summary>Where the camera sits, relative to its start, while the main menu is showing.</summary>
    public Vector3 MainMenuOffset = new(-2f, 0f, 0f);

    /// <summary>Fraction of the remaining distance covered per second.</summary>
    public float Sharpness = 6f;

    private Vector3 _home;
    private bool _placed;

    protected override void OnFirstFrame() => _home = SceneObject.LocalPosition;

    protected override void OnLateUpdate()
    {
        var target = _home + (MainMenuPanel is { ActiveInHierarchy: true } ? MainMenuOffset : Vector3.Zero);
        // The first frame jumps straight there, so the menu never opens with a camera in motion.
        var t = _placed ? CameraMath.Follow(Sharpness, Time.RealDelta) : 1f;
        _placed = true;
        SceneObject.LocalPosition = Vector3.Lerp(SceneObject.LocalPosition, target, t);
    }
}
