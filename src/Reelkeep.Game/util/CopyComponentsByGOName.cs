/*
 * Walks every transform under fromGO and, for each component kind switched on, adds a copy of its
 * component to every transform under toGO with the same name. CopyComponents first fills the two
 * transform lists; FindByName later reads the target list to tie a copied hinge to the target's
 * own body instead of the source's. Names are the only link between the hierarchies, so a source
 * object without a namesake is passed over silently. Both roots must be set before the call.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>
/// Setup tool: copies colliders, rigid bodies and hinge joints from one hierarchy onto another whose objects
/// carry the same names, as when a ragdoll set up on one skeleton is moved onto a second skeleton.
/// </summary>
public class CopyComponentsByGOName : Behaviour
{
    public Transform? fromGO;
    public Transform? toGO;
    private List<Transform> allFromTr = new();
    private List<Transform> allToTr = new();
    public bool copyBoxColl;
    public bool copyCapsuleColl;
    public bool copyRigidbody;
    public bool copyHingeJoint;

    public void CopyComponents()
    {
        // The lists are fields, so they are emptied first; otherwise a second run would also visit
        // the previous run's transforms.
        allFromTr.Clear();
        allToTr.Clear();
        fromGO!.GetComponentsInChildren(allFromTr);
        toGO!.GetComponentsInChildren(allToTr);

        foreach (var from in allFromTr)
        {
            var source = from.SceneObject;
            if (copyBoxColl && source.GetComponent<BoxCollider>() is { } box)
            {
                // No break after a match: each namesake gets a copy. Two source objects of one
                // name and two targets of that name give four colliders.
                foreach (var to in allToTr)
                {
                    if (to.Name == source.Name)
                    {
                        var copy = to.SceneObject.AddComponent<BoxCollider>();
                        copy.Size = box.Size;
                        copy.Center = box.Center;
                    }
                }
            }

            if (copyCapsuleColl && source.GetComponent<CapsuleCollider>() is { } capsule)
            {
                foreach (var to in allToTr)
                {
                    if (to.Name == source.Name)
                    {
                        var copy = to.SceneObject.AddComponent<CapsuleCollider>();
                        copy.Radius = capsule.Radius;
                        copy.Center = capsule.Center;
                        copy.Height = capsule.Height;
                        copy.Direction = capsule.Direction;
                    }
                }
            }

            // Bodies come before joints within one object, and FindByName can only return a body
            // that its target already carries, from before the run or from an earlier step of the
            // outer loop.
            if (copyRigidbody && source.GetComponent<Rigidbody>() is { } body)
            {
                foreach (var to in allToTr)
                {
                    if (to.Name == source.Name)
                    {
                        to.SceneObject.AddComponent<Rigidbody>().IsKinematic = body.IsKinematic;
                    }
                }
            }

            if (copyHingeJoint && source.GetComponent<HingeJoint>() is { } joint)
            {
                foreach (var to in allToTr)
                {
                    if (to.Name == source.Name)
                    {
                        var copy = to.SceneObject.AddComponent<HingeJoint>();
                        // A joint without a body is hinged to the world; the copy is too, rather than failing.
                        copy.ConnectedBody = joint.ConnectedBody.IsNullOrDestroyed() ? null : FindByName(joint.ConnectedBody.Name);
                        copy.AutoConfigureConnectedAnchor = true;
                        copy.Axis = joint.Axis;
                        copy.UseLimits = joint.UseLimits;
                        copy.Limits = joint.Limits;
                    }
                }
            }
        }

        Log.Info("Copy done!");
    }

    /// <summary>
    /// Takes the first target transform of that name, in list order, and returns whatever body it
    /// has; the error is logged only when no transform matches.
    /// </summary>
    private Rigidbody? FindByName(string name)
    {
        foreach (var t in allToTr)
        {
            if (t.Name == name)
            {
                return t.SceneObject.GetComponent<Rigidbody>();
            }
        }

        Log.Error("FindByName: Rigidbody " + name + " not found");
        return null;
    }
}
