using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Direct children of a transform: listing them and destroying them at once.</summary>
public static class TransformExtensions
{
    /// <summary>The direct children of <paramref name="parent"/> in hierarchy order (never itself, never grandchildren).</summary>
    public static Transform[] RK_GetFirstLevelChildren(this Transform parent, bool includeInactive)
    {
        var children = parent.Children;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (includeInactive || children[i].SceneObject.ActiveInHierarchy)
            {
                count++;
            }
        }

        var result = new Transform[count];
        int w = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (includeInactive || children[i].SceneObject.ActiveInHierarchy)
            {
                result[w++] = children[i];
            }
        }

        return result;
    }

    /// <summary>Destroys every direct child's object now, active or not; they are gone when this returns.</summary>
    public static Transform RK_DestroyImmediateAllChildren(this Transform transform)
    {
        foreach (var child in transform.RK_GetFirstLevelChildren(true))
        {
            SceneObject.DestroyImmediate(child.SceneObject);
        }

        return transform;
    }
}
