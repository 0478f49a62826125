using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Menu;

/// <summary>Spins the showroom platform about its vertical axis.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 18f;

    protected override void OnUpdate()
    {
        // Real time: the showroom keeps turning even if a stage left the game frozen.
        var angle = DegreesPerSecond * MathF.PI / 180f * Time.RealDelta;
        SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * SceneObject.LocalRotation;
    }
}
