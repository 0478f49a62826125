using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>
/// The parking view: straight down over the car, turned with it so the car points up the screen,
/// and leaning the way the car moves so a bay ahead (or behind, when reversing) comes into view.
/// </summary>
public sealed class TopDownCamera : Component
{
    public float FollowRate = 6f;

    /// <summary>Seconds of travel the view leads the car by, and the most it leads, metres.</summary>
    public float LeadSeconds = 0.9f;

    public float MaxLead = 6f;

    private SceneObject? _car;
    private float _height = 16f;
    private Vector3 _position;
    private Vector3 _heading = -Vector3.UnitZ;
    private Vector3 _lastCarPosition;
    private Vector3 _lead;
    private bool _placed;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        // Without a readable spec the default height serves.
        _height = CameraMath.SpecOf(_car, Runtime.ContentRoot)?.TopViewHeight ?? _height;
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateUpdate()
    {
        if (_car is null)
            return;
        var dt = Time.FrameDelta;
        var follow = _placed ? CameraMath.Follow(FollowRate, dt) : 1f;
        var carPos = _car.Position;
        if (_placed && dt > 0f)
        {
            var velocity = (carPos - _lastCarPosition) / dt;
            var lead = new Vector3(velocity.X, 0, velocity.Z) * LeadSeconds;
            if (lead.Length() > MaxLead)
                lead = Vector3.Normalize(lead) * MaxLead;
            // The lead eases in slower than the view follows, so stops and starts do not jolt it.
            _lead = Vector3.Lerp(_lead, lead, CameraMath.Follow(FollowRate * 0.35f, dt));
        }
        else if (!_placed)
        {
            _lead = Vector3.Zero;
        }

        _lastCarPosition = carPos;
        var wanted = carPos + _lead + Vector3.UnitY * _height;
        _position = Vector3.Lerp(_position, wanted, follow);
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, CameraMath.FlatForward(_car.Rotation), follow) + CameraMath.FlatForward(_car.Rotation) * 1e-4f);
        _placed = true;
        SceneObject.SetPose(_position, CameraMath.LookRotation(-Vector3.UnitY, _heading));
    }
}
