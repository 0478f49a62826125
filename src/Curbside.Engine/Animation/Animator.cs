using System.Numerics;
using Curbside.Engine.Scenes;
using Curbside.Engine.Scenes.Files;

namespace Curbside.Engine.Animation;

/// <summary>
/// Plays one keyframed clip of position and rotation on its object (or on <see cref="Target"/>).
/// Keys are offsets from the pose the object had on its first frame: positions are added, rotations
/// (degrees) are applied on top. Disabled it holds still where it is; enabled it plays on from there.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Object that moves; its own object when unset.</summary>
    public SceneObject? Target;

    /// <summary>Key times in seconds, rising.</summary>
    public float[] Times = [];

    /// <summary>Position offset at each key; empty when the clip only turns.</summary>
    public Vector3[] Positions = [];

    /// <summary>Rotation at each key, in degrees about X, Y, Z; empty when the clip only moves.</summary>
    public Vector3[] Rotations = [];

    /// <summary>Plays the clip over and over instead of holding its last key.</summary>
    public bool Loop;

    /// <summary>Playback speed; 1 is the clip's own timing.</summary>
    public float Speed = 1f;

    /// <summary>Enabling is what sets it moving; gameplay turns it on.</summary>
    public bool Enabled;

    private Quaternion[] _turns = [];
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private SceneObject? _moved;
    private float _time;
    private bool _finished;
    private bool _valid;

    /// <summary>Seconds into the clip.</summary>
    public float ClipTime => _time;

    /// <summary>True once a clip that does not loop has reached its last key.</summary>
    public bool Finished => _finished;

    protected override void OnFirstFrame()
    {
        _moved = Target ?? SceneObject;
        _restPosition = _moved.LocalPosition;
        _restRotation = _moved.LocalRotation;
        var problem = Check();
        if (problem is not null)
        {
            Platform.Log($"animator on '{SceneObject.Path}': {problem}; it stays still");
            return;
        }

        _turns = new Quaternion[Rotations.Length];
        for (var i = 0; i < Rotations.Length; i++)
            _turns[i] = SceneFileLoader.EulerDegrees(Rotations[i]);
        _valid = true;
    }

    protected override void OnUpdate()
    {
        if (!Enabled || !_valid || _finished)
            return;
        var length = Times[^1];
        _time += Time.DeltaTime * Speed;
        if (_time >= length)
        {
            if (Loop && length > 0f)
                _time %= length;
            else
            {
                _time = length;
                _finished = true;
            }
        }

        Apply(_time);
    }

    /// <summary>Puts the target at the clip's pose for <paramref name="time"/> (tools and tests).</summary>
    public void Apply(float time)
    {
        if (!_valid || _moved is null)
            return;
        var (i, f) = Locate(time);
        if (Positions.Length > 0)
            _moved.LocalPosition = _restPosition + Vector3.Lerp(Positions[i], Positions[Math.Min(i + 1, Positions.Length - 1)], f);
        if (_turns.Length > 0)
            _moved.LocalRotation = _restRotation * Quaternion.Slerp(_turns[i], _turns[Math.Min(i + 1, _turns.Length - 1)], f);
    }

    // Index of the key at or before the time and how far on towards the next one.
    private (int Index, float Fraction) Locate(float time)
    {
        if (time <= Times[0])
            return (0, 0f);
        for (var i = 0; i < Times.Length - 1; i++)
        {
            if (time < Times[i + 1])
            {
                var span = Times[i + 1] - Times[i];
                return (i, span > 0f ? (time - Times[i]) / span : 1f);
            }
        }

        return (Times.Length - 1, 0f);
    }

    private string? Check()
    {
        if (Times is null || Times.Length == 0)
            return "the clip has no keys";
        if (Positions is null || Rotations is null)
            return "the clip's positions or rotations are missing";
        if (Positions.Length is not 0 && Positions.Length != Times.Length)
            return $"{Positions.Length} positions for {Times.Length} key times";
        if (Rotations.Length is not 0 && Rotations.Length != Times.Length)
            return $"{Rotations.Length} rotations for {Times.Length} key times";
        for (var i = 0; i < Times.Length; i++)
        {
            if (!float.IsFinite(Times[i]) || Times[i] < 0f || (i > 0 && Times[i] < Times[i - 1]))
                return $"key time {i} ({Times[i]}) is not a rising, finite number of seconds";
        }

        if (!float.IsFinite(Speed) || Speed < 0f)
            return $"speed {Speed} is not a finite number of zero or more";
        return null;
    }
}
