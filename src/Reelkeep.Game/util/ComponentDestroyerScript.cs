using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Setup tool: strips every collider from an active hierarchy, at once.</summary>
public class ComponentDestroyerScript : Behaviour
{
    public Transform? myObject;
    private Collider[] childColliders = Array.Empty<Collider>();

    public void DestroyColliders()
    {
        var found = new List<Collider>();
        myObject!.GetComponentsInChildren(found);
        childColliders = found.ToArray();
        foreach (var c in childColliders)
        {
            // At once, so a tool run in the same frame (a copy, a bake) no longer sees them.
            SceneObject.DestroyImmediate(c);
        }
    }
}
