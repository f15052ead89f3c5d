namespace Reelkeep.Engine;

/// <summary>
/// Marks a per-copy scratch buffer (a particle or trail buffer) that a pooled copy keeps when it is reused,
/// instead of starting from the default a fresh copy has. Only for storage whose contents the component
/// ignores beyond its own count, so that keeping it cannot be told from a fresh buffer.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnReuseAttribute : Attribute
{
}
