using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Base of the collision shapes. It moves with the nearest rigid body on its object or a parent; without one
/// it is static. It takes the layer of its scene object, read afresh by every step and query. A trigger
/// pushes nothing and reports the overlaps that begin through <see cref="Component.OnTriggerEnter"/> on
/// both objects.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    [NonSerialized] internal int WorldSlot;

    /// <summary>The rigid body this collider moves with: on its own object or the nearest parent; null when static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (WorldSlot != 0 && Runtime is { } rt)
            {
                return rt.Physics.BodyOf(this);
            }

            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.SceneObject.GetComponent<Rigidbody>();
                if (rb != null)
                {
                    return rb;
                }
            }

            return null;
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>World-space axis-aligned bounds of the shape as the transforms stand now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var s = WorldShape();
            return (s.Min, s.Max);
        }
    }

    internal ShapeData WorldShape()
    {
        var t = Transform;
        var s = default(ShapeData);
        PhysicsWorld.BuildShape(this, t.Position, t.Rotation, t.LossyScale, ref s);
        return s;
    }

    protected internal override void OnEnable() => Runtime?.Physics.Register(this);

    protected internal override void OnDisable() => Runtime?.Physics.Unregister(this);
}
