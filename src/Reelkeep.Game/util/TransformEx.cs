using Reelkeep.Engine;

namespace Reelkeep.Game;

public static class TransformEx
{
    /// <summary>
    /// Destroys the object of every direct child, active or not, in child order. The destruction lands at the
    /// end of the frame, so the children are still found until then.
    /// </summary>
    public static Transform RK_DestroyAllChildren(this Transform transform)
    {
        // A copy: outside the running scene (a template) destruction is immediate and shrinks the child list.
        foreach (var child in transform.RK_GetFirstLevelChildren(true))
        {
            SceneObject.Destroy(child.SceneObject);
        }

        return transform;
    }
}
