using Curbside.Engine.Scenes;
using Curbside.Engine.Ui;

namespace Curbside.Game.Props;

/// <summary>
/// A boom barrier: a post at the object's origin and a striped arm reaching along +X.
/// Gameplay opens it by raising <see cref="ArmAngle"/> (0 closed, 90 straight up).
/// </summary>
public sealed class BoomBarrier : Component
{
    public float ArmLength = 4f;
    public float PostHeight = 1.1f;

    /// <summary>Degrees the arm is raised.</summary>
    public float ArmAngle;

    public Color PostColor = new(60, 64, 72);
    public Color ArmColor = new(230, 40, 40);
    public Color StripeColor = new(250, 250, 250);
}
