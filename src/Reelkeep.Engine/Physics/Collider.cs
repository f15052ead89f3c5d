namespace Reelkeep.Engine;

/// <summary>Base of the collision shapes. Without a rigid body on its object (or a parent) it is static.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
