using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>The parking view: straight down over the car, turned with it so the car points up the screen.</summary>
public sealed class TopDownCamera : Component
{
    public float FollowRate = 6f;

    private SceneObject? _car;
    private float _height = 16f;
    private Vector3 _position;
    private Vector3 _heading = -Vector3.UnitZ;
    private bool _placed;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        if (_car?.GetComponent<CarModel>() is { } model)
        {
            try
            {
                _height = CarSpecs.Load(Runtime.ContentRoot, model.Spec).TopViewHeight;
            }
            catch (SceneLoadException)
            {
                // The car reports a broken spec; the default height serves.
            }
        }
    }

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateUpdate()
    {
        if (_car is null)
            return;
        var follow = _placed ? CameraMath.Follow(FollowRate, Time.FrameDelta) : 1f;
        var wanted = _car.Position + Vector3.UnitY * _height;
        _position = Vector3.Lerp(_position, wanted, follow);
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, CameraMath.FlatForward(_car.Rotation), follow) + CameraMath.FlatForward(_car.Rotation) * 1e-4f);
        _placed = true;
        SceneObject.SetPose(_position, CameraMath.LookRotation(-Vector3.UnitY, _heading));
    }
}
