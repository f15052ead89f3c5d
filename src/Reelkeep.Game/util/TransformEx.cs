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
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject.Destroy(children[i].SceneObject);
        }

        return transform;
    }
}
