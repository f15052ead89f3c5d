using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>A simulated body. Velocity and rotation written by game code take effect at the next step.</summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public Vector3 Velocity;
    public bool IsKinematic;
    public bool UseGravity = true;
    public RigidbodyConstraints Constraints;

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
}
