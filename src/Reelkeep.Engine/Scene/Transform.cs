using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with its ordered children.
/// World values are computed lazily and cached until this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool dirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool inverseDirty = true;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;

    // Changes of this transform itself; Version adds the ancestors' counts, so a move of a parent changes the
    // version of every descendant without visiting them.
    private int ownVersion;

    /// <summary>Grows at every change of this transform or an ancestor; lets caches (UI, physics, drawing) notice moves.</summary>
    public int Version => parent == null ? ownVersion : ownVersion + parent.Version;

    /// <summary>Bumped at every change of any transform: lets a cache over many transforms (physics queries) skip
    /// checking each one when nothing moved at all.</summary>
    internal static int Changes;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            // A root's own values are its world values: no matrix to bring up to date.
            if (parent == null)
            {
                return localPosition;
            }

            Refresh();
            return localToWorld.Translation;
        }

        set
        {
            if (parent == null)
            {
                localPosition = value;
            }
            else
            {
                localPosition = Vector3.Transform(value, parent.WorldToLocalMatrix);
            }

            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null)
            {
                return localRotation;
            }

            Refresh();
            return worldRotation;
        }

        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>Scale in world space (exact without skew: parent scales multiply component-wise).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(EngineMath.Forward, Rotation);

    public Vector3 Up => Vector3.Transform(EngineMath.Up, Rotation);

    public Vector3 Right => Vector3.Transform(EngineMath.Right, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                {
                    worldToLocal = Matrix4x4.Identity;
                }

                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>Turns the transform so that its forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition) => Rotation = EngineMath.LookRotation(worldPosition - Position, EngineMath.Up);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Direct child with this name, or a slash-separated path of names; null if none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        SceneObject.Runtime?.NotifyHierarchyChanged();
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> its world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent != null)
        {
            if (newParent.IsChildOf(this))
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
            }

            if (newParent.SceneObject.Runtime != SceneObject.Runtime)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}': one is a template and the other is not.");
            }

            if (newParent.IsDestroyed)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under destroyed '{newParent.Name}'.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        int versionBefore = Version;

        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            SceneObject.Runtime?.RemoveRoot(SceneObject);
        }

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            SceneObject.Runtime?.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        // The version counts the new ancestors now; it must still grow, or a cache could take the move for none.
        int versionAfter = Version;
        if (versionAfter <= versionBefore)
        {
            ownVersion += versionBefore - versionAfter + 1;
        }

        SceneObject.OnParentChanged(wasActive);
        SceneObject.Runtime?.NotifyHierarchyChanged();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void DetachForDestroy()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            SceneObject.Runtime?.RemoveRoot(SceneObject);
        }
    }

    internal void AttachChildForClone(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>Room for <paramref name="n"/> children, so that parenting up to that many allocates nothing.</summary>
    internal void ReserveChildren(int n) => children.EnsureCapacity(n);

    internal void CopyLocalsFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        ownVersion++;
        Changes++;
        MarkSubtreeDirty();
    }

    // A transform is only ever clean when its parent is (refreshing reads the parent first), so a transform
    // that is already dirty has a dirty subtree: moving a parent every frame stays cheap however deep it is.
    private void MarkSubtreeDirty()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        inverseDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkSubtreeDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        dirty = false;
        inverseDirty = true;
    }
}
