using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A simulated body. It moves its scene object's transform and carries the colliders on that object and on
/// its children. Velocity and rotation written by game code take effect at the next step. Gravity is on by
/// default; a kinematic body is moved only by code (<see cref="MovePosition"/> or its transform) and pushes
/// others without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public Vector3 Velocity;

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity;

    public bool IsKinematic;
    public bool UseGravity = true;

    /// <summary>Linear damping per second: 0 keeps the velocity as it is.</summary>
    public float Drag;

    /// <summary>Angular damping per second; a small default calms spins that nothing else would stop.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>Freezes movement or rotation per world axis.</summary>
    public RigidbodyConstraints Constraints;

    [NonSerialized] internal int BodySlot;
    [NonSerialized] private Vector3 forceSum;
    [NonSerialized] private Vector3 velocityChange;
    [NonSerialized] private bool hasTargetPosition;
    [NonSerialized] private bool hasTargetRotation;
    [NonSerialized] private Vector3 targetPosition;
    [NonSerialized] private Quaternion targetRotation;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                forceSum += force;
                break;
            case ForceMode.Acceleration:
                forceSum += force * Mass;
                break;
            case ForceMode.Impulse:
                velocityChange += Mass > 0f ? force / Mass : Vector3.Zero;
                break;
            case ForceMode.VelocityChange:
                velocityChange += force;
                break;
        }
    }

    /// <summary>For a kinematic body: reach <paramref name="position"/> during the next step, pushing dynamic bodies on the way.
    /// For a dynamic body it simply places it.</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsKinematic)
        {
            targetPosition = position;
            hasTargetPosition = true;
        }
        else
        {
            Position = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (IsKinematic)
        {
            targetRotation = rotation;
            hasTargetRotation = true;
        }
        else
        {
            Rotation = rotation;
        }
    }

    protected internal override void OnEnable() => Runtime?.Physics.Register(this);

    protected internal override void OnDisable() => Runtime?.Physics.Unregister(this);

    /// <summary>Velocity change from the forces gathered since the last step; clears them.</summary>
    internal Vector3 TakeForces(float mass, float dt)
    {
        var dv = forceSum * (dt / mass) + velocityChange;
        forceSum = Vector3.Zero;
        velocityChange = Vector3.Zero;
        return dv;
    }

    internal (Vector3 Position, Quaternion Rotation) TakeKinematicTarget(Vector3 position, Quaternion rotation, out bool rotated)
    {
        rotated = hasTargetRotation;
        var p = hasTargetPosition ? targetPosition : position;
        var r = hasTargetRotation ? targetRotation : rotation;
        hasTargetPosition = false;
        hasTargetRotation = false;
        forceSum = Vector3.Zero;
        velocityChange = Vector3.Zero;
        return (p, r);
    }
}
