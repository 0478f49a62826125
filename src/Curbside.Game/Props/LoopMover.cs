using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Game.Props;

/// <summary>
/// Moving traffic: drives its object round a closed loop of points (in its parent's frame, on the
/// ground) at a steady speed, facing the way it goes. With a kinematic body on the object the car
/// it meets is pushed aside, and the touch counts as the player's crash.
/// </summary>
public sealed class LoopMover : Component
{
    /// <summary>The loop's corners, [x, 0, z] in the parent's frame; the last joins back to the first.</summary>
    public Vector3[] Points = [];

    /// <summary>Metres a second along the loop.</summary>
    public float Speed = 3f;

    /// <summary>Metres along the loop at which it starts.</summary>
    public float Start;

    private float[] _ends = [];
    private float _length;
    private float _along;

    /// <summary>Metres along the loop now.</summary>
    public float Along => _along;

    protected override void OnFirstFrame()
    {
        _ends = new float[Points.Length];
        _length = 0f;
        for (var i = 0; i < Points.Length; i++)
        {
            _length += Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
            _ends[i] = _length;
        }

        _along = _length > 0f ? Wrap(Start) : 0f;
        Place();
    }

    protected override void OnPhysicsStep()
    {
        if (_length <= 0f)
            return;
        _along = Wrap(_along + Math.Clamp(Speed, 0f, 40f) * Time.DeltaTime);
        Place();
    }

    private float Wrap(float along) => ((along % _length) + _length) % _length;

    private void Place()
    {
        if (Points.Length < 2 || _length <= 0f)
            return;
        var i = 0;
        while (i < _ends.Length - 1 && _along > _ends[i])
            i++;
        var a = Points[i];
        var b = Points[(i + 1) % Points.Length];
        var leg = Vector3.Distance(a, b);
        var t = leg > 0f ? 1f - (_ends[i] - _along) / leg : 0f;
        SceneObject.LocalPosition = Vector3.Lerp(a, b, t);
        var d = b - a;
        // Facing the way it drives: forward is -Z.
        if (d.X * d.X + d.Z * d.Z > 1e-6f)
            SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Z));
    }
}
