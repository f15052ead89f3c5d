namespace Reelkeep.Engine.UI;

/// <summary>
/// One callback of a <see cref="SceneEvent"/>: either a component and the name of one of its operations
/// without arguments (the form authored data stores), or a delegate added in code.
/// </summary>
public sealed class SceneEventEntry
{
    public Component? Target;

    public string? MethodName;

    public Action? Callback;

    [NonSerialized] internal Action? Bound;
    [NonSerialized] internal Component? BoundTarget;
}
