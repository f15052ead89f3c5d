namespace Reelkeep.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has destroyed this object (or, for a component, its scene object).</summary>
    public abstract bool IsDestroyed { get; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}
