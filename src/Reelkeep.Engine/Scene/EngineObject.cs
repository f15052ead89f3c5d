using System.Diagnostics.CodeAnalysis;

namespace Reelkeep.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the engine has destroyed this object (or, for a component, its scene object).</summary>
    public abstract bool IsDestroyed { get; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

/// <summary>
/// The one idiom for "empty or destroyed": <c>if (target.IsAlive())</c>. A destroyed object keeps its C#
/// reference, so a plain null test is never enough.
/// </summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsNullOrDestroyed([NotNullWhen(false)] this EngineObject? o) => o is null || o.IsDestroyed;
}
