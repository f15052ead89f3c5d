using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Limits of a hinge in degrees.</summary>
public record struct JointLimits(float Min, float Max, float Bounciness = 0f);

/// <summary>A hinge between this object's rigid body and a connected one, kept as data.</summary>
public sealed class HingeJoint : Component
{
    public Rigidbody? ConnectedBody;
    public bool AutoConfigureConnectedAnchor = true;
    public Vector3 Anchor;
    public Vector3 ConnectedAnchor;
    public Vector3 Axis = new(1, 0, 0);
    public bool UseLimits;
    public JointLimits Limits;
}
