using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Curbside.Engine.Physics;

// Joints between bodies (a truck and its trailer) and the pairs they keep from colliding.
public sealed partial class PhysicsWorld
{
    private readonly List<BallJoint> _joints = [];
    private readonly HashSet<long> _jointPairs = [];
    private readonly List<Arbiter> _arbiterBuffer = [];

    /// <summary>Joins two bodies at a point of A's (in A's frame) with a cone limit; see <see cref="BallJoint"/>.</summary>
    internal BallJoint AddBallJoint(RigidBody a, RigidBody b, Vector3 anchorA, Vector3 axisA, Vector3 axisB, float maxAngle)
    {
        var joint = new BallJoint(a, b, anchorA, axisA, axisB, Math.Clamp(maxAngle, 0.01f, MathF.PI - 0.01f));
        _joints.Add(joint);
        // The pair stops colliding from the first step: no contact report between a truck and its trailer.
        if (_world.BroadPhaseFilter is null)
        {
            var filter = new JointPairFilter(_jointPairs);
            _world.BroadPhaseFilter = filter;
            // Pairs found before the joint existed reach the narrow phase; they are dropped there.
            _world.NarrowPhaseFilter = filter;
        }
        _dirty = true;
        return joint;
    }

    internal void RemoveJoint(BallJoint joint)
    {
        if (!_joints.Remove(joint))
            return;
        joint.Removed = true;
        DropConstraints(joint);
        _dirty = true;
    }

    private void SyncJoints()
    {
        _jointPairs.Clear();
        foreach (var joint in _joints)
        {
            var a = joint.A.IsActive ? joint.A.Entry : null;
            var b = joint.B.IsActive ? joint.B.Entry : null;
            if (a is not null && b is not null)
                _jointPairs.Add(PairKey(a.Id, b.Id));
            if (a == joint.BuiltA && b == joint.BuiltB && (joint.Socket is not null || a is null || b is null))
                continue;
            DropConstraints(joint);
            if (a is null || b is null || a == b || a.Motion != MotionType.Dynamic && b.Motion != MotionType.Dynamic)
                continue;
            FollowObject(a);
            FollowObject(b);
            var objA = joint.A.SceneObject;
            var anchor = PhysicsMath.ToJ(objA.TransformPoint(joint.AnchorA));
            var socket = _world.CreateConstraint<BallSocket>(a.Body, b.Body);
            socket.Initialize(anchor);
            var cone = _world.CreateConstraint<ConeLimit>(a.Body, b.Body);
            cone.Initialize(PhysicsMath.ToJ(objA.TransformDirection(joint.AxisA)), PhysicsMath.ToJ(joint.B.SceneObject.TransformDirection(joint.AxisB)),
                new AngularLimit(JAngle.FromRadian(0f), JAngle.FromRadian(joint.MaxAngle)));
            // Jitter2's default angular softness is far softer than a heavy trailer's inertia: tyres would push through it.
            cone.Softness = 1e-6f;
            joint.Socket = socket;
            joint.Cone = cone;
            joint.BuiltA = a;
            joint.BuiltB = b;
            DropContactsBetween(a, b);
        }
    }

    private void DropConstraints(BallJoint joint)
    {
        // A body that left the world took its constraints with it.
        if (joint.Socket is not null && joint.BuiltA is { Removed: false } && joint.BuiltB is { Removed: false })
        {
            _world.Remove(joint.Socket);
            _world.Remove(joint.Cone!);
        }

        joint.Socket = null;
        joint.Cone = null;
        joint.BuiltA = null;
        joint.BuiltB = null;
    }

    // Bodies that touched before they were joined keep their arbiter: drop it, and its count.
    private void DropContactsBetween(BodyEntry a, BodyEntry b)
    {
        _arbiterBuffer.Clear();
        foreach (var arbiter in a.Body.Contacts)
        {
            if (arbiter.Body1 == b.Body || arbiter.Body2 == b.Body)
                _arbiterBuffer.Add(arbiter);
        }

        foreach (var arbiter in _arbiterBuffer)
            _world.Remove(arbiter);
        _contacts.Forget(a, b);
    }
}
