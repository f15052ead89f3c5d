namespace Reelkeep.Game;

/// <summary>Shows a field as read only in the designers' tools; nothing at run time looks at it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
