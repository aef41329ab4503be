using System.Numerics;

namespace TiltRoom.Platform;

public sealed partial class RigidBody
{
    /// <summary>Linear velocity in world units per second. Setting it wakes the body, kinematic or not.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.GetVelocity() : _velocity;
        set
        {
            _velocity = value;
            Body?.SetVelocity(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.GetAngularVelocity() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>
    /// A kinematic body is moved only by code (its transform or its velocity) and pushes dynamic bodies
    /// without being pushed. Switching stops the body.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            Body?.ApplyMotionType();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; Body?.ApplySettings(); }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void ForgetVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }
}
