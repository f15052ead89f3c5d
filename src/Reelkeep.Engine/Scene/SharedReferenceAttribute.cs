namespace Reelkeep.Engine;

/// <summary>A field whose object is shared by template copies, never duplicated (services, caches owned elsewhere).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class)]
public sealed class SharedReferenceAttribute : Attribute
{
}
