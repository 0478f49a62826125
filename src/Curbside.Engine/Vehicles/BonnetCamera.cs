using System.Numerics;
using Curbside.Engine.Scenes;

namespace Curbside.Engine.Vehicles;

/// <summary>The driver's view over the bonnet: fixed to the car, turned by the look-around.</summary>
public sealed class BonnetCamera : Component
{
    /// <summary>Eye height as a share of the car's height, and how far forward of the middle, as a share of its length.</summary>
    public float EyeHeight = 0.86f;

    public float Forward = 0.12f;

    private SceneObject? _car;
    private CarCameras? _cameras;
    private Vector3 _eye;

    protected override void OnCreated()
    {
        _car = SceneObject.Parent;
        var spec = CameraMath.SpecOf(_car, Runtime.ContentRoot) ?? new CarSpec();
        // Inside the cab, a little left of the middle like a driver, clear of the car's own roof.
        _eye = new Vector3(-spec.Width * 0.12f, spec.Height * EyeHeight, -spec.Length * Forward);
    }

    protected override void OnLateUpdate()
    {
        // Only the screen looks through a camera: a headless run places none.
        if (_car is null || !Runtime.HasView)
            return;
        _cameras ??= CarCameras.Of(SceneObject);
        var rot = _car.Rotation;
        var look = -Vector3.UnitZ;
        if (_cameras is { } cams && (cams.LookYaw != 0f || cams.LookPitch != 0f))
        {
            var yaw = -cams.LookYaw * (MathF.PI / 180f);
            var pitch = cams.LookPitch * (MathF.PI / 180f);
            look = Vector3.Transform(look, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
        }

        // A touch downwards, so the bonnet's end and the ground ahead are in sight.
        look = Vector3.Normalize(look + new Vector3(0f, -0.07f, 0f));
        var forward = Vector3.Transform(look, rot);
        SceneObject.SetPose(_car.TransformPoint(_eye), CameraMath.LookRotation(forward, Vector3.Transform(Vector3.UnitY, rot)));
    }
}
