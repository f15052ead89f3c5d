using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Base of the collision shapes. Without a rigid body on its object (or a parent) it is static.
/// It takes the layer of its scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent; null when static.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    public int Layer => SceneObject.Layer;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public virtual (Vector3 Min, Vector3 Max) Bounds => (Transform.Position, Transform.Position);
}
