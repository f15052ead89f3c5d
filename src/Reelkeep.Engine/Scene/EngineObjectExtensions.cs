using System.Diagnostics.CodeAnalysis;

namespace Reelkeep.Engine;

/// <summary>
/// The one idiom for "empty or destroyed": <c>if (target.IsAlive())</c>. A destroyed object keeps its C#
/// reference, so a plain null test is never enough.
/// </summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsNullOrDestroyed([NotNullWhen(false)] this EngineObject? o) => o is null || o.IsDestroyed;
}
