using System.Numerics;

namespace Reelkeep.Engine;

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    /// <summary>Total height, end caps included.</summary>
    public float Height = 2f;

    public Vector3 Center;

    /// <summary>Axis of the capsule in local space: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction = 1;
}
