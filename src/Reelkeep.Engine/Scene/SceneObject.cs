using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, activation, a transform and components. Objects made with
/// <see cref="CreateTemplate"/> live outside the scene: they are never updated and serve as the source of
/// <see cref="Instantiate(SceneObject)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool destroyed;
    private int layer;

    // Pooled copies: the copy this object belongs to, whether it is parked, and components put aside.
    internal PooledCopy? Pooled;
    internal bool Parked;
    internal List<Component>? Spare;

    /// <summary>A new, active scene object at the top level of the running scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Runtime.Current, true)
    {
    }

    internal SceneObject(string name, Runtime? runtime, bool addAsRoot, bool register = true)
    {
        this.name = name;
        Runtime = runtime;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        activeInHierarchy = runtime != null;
        if (runtime != null && register)
        {
            runtime.RegisterObject(this);
            if (addAsRoot)
            {
                runtime.AddRoot(this);
            }
        }
    }

    /// <summary>A template object: outside the scene, no lifecycle, instantiated into the scene on demand.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, false);

    /// <summary>The runtime this object lives in; null for templates.</summary>
    public Runtime? Runtime { get; }

    public bool IsTemplate => Runtime == null;

    public Transform Transform { get; }

    public override string Name
    {
        get => name;
        set => name = value;
    }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Physics layer, 0 to 31. A change is seen by the next physics query.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            }

            layer = value;
            Runtime?.Physics.LayerChanged(this);
        }
    }

    /// <summary>Survives the loading of another scene (the game loads none, but the mark is kept).</summary>
    public bool KeepAcrossSceneLoads { get; set; }

    /// <summary>True once destroyed, and while a pooled copy is parked.</summary>
    public override bool IsDestroyed => destroyed || Parked;

    /// <summary>
    /// Counts the times this object went back to its pool. A reference kept together with the count it had
    /// then still means the same object only while the count is unchanged; objects never pooled stay at 0.
    /// </summary>
    public int Incarnation { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; templates are never active in the hierarchy.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed)
        {
            return;
        }

        activeSelf = value;
        if (Runtime != null)
        {
            bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;
            Runtime.SetHierarchyActive(this, parentActive && activeSelf);
        }
    }

    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>Destroyed for good: not a pooled copy that is only parked and will be spawned again.</summary>
    internal bool IsGone => destroyed;

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;

    internal void OnParentChanged(bool wasActive)
    {
        if (Runtime == null)
        {
            return;
        }

        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy;
        bool now = parentActive && activeSelf;
        if (now != wasActive)
        {
            Runtime.SetHierarchyActive(this, now);
        }
    }

    internal int RootIndex() => Runtime?.RootIndex(this) ?? 0;

    public T AddComponent<T>()
        where T : Component, new()
    {
        if (Spare != null && TakeSpare(typeof(T)) is T kept)
        {
            return kept;
        }

        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// A pooled copy keeps the components added to it while it was in use (a rigid body added at run time):
    /// the next one of the same type added to it (by either form of AddComponent) is that component again, put back
    /// in a new one's state. A spare copy may hold new ones its pool made ahead for it.
    /// </summary>
    private Component? TakeSpare(Type type)
    {
        var spare = Spare!;
        for (int i = 0; i < spare.Count; i++)
        {
            var c = spare[i];
            if (c.GetType() == type)
            {
                if (destroyed)
                {
                    throw new InvalidOperationException($"Cannot add a component to destroyed '{name}'.");
                }

                spare.RemoveAt(i);
                if (!c.IsAttached)
                {
                    // Made ahead with a spare copy: new, and added now as a new one would be.
                    c.Retired = false;
                    AttachComponent(c);
                    return c;
                }

                TemplateCloner.ResetToNew(c);
                c.Retired = false;
                ComponentList.Add(c);
                Runtime?.ReviveComponent(c);
                return c;
            }
        }

        return null;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        if (Spare != null && TakeSpare(type) is { } kept)
        {
            return kept;
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed '{name}'.");
        }

        c.Attach(this);
        ComponentList.Add(c);
        Runtime?.RegisterComponent(c, true);
    }

    internal void AttachClonedComponent(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in ComponentList)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First component of type T on this object or its descendants (depth first), skipping inactive ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        // Indexed: the children are a read-only list, and its enumerator would be boxed on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !IsTemplate && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    // ---- Creation and destruction -------------------------------------------------------------------

    /// <summary>A deep copy of <paramref name="original"/> in the running scene, at the top level, keeping the original's pose.</summary>
    public static SceneObject Instantiate(SceneObject original) => TemplateCloner.Instantiate(original, null, null, null, false);

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false) =>
        TemplateCloner.Instantiate(original, null, null, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCloner.Instantiate(original, position, rotation, parent, false);

    /// <summary>Copies the template that <paramref name="original"/> sits on and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = TemplateCloner.Instantiate(original.SceneObject, position, rotation, parent, false);
        return (T)TemplateCloner.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var copy = TemplateCloner.Instantiate(original.SceneObject, null, null, parent, false);
        return (T)TemplateCloner.Counterpart(original, copy);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> from its pool (see <see cref="TemplatePools"/>), in the same state a
    /// fresh <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/> would give; destroying it
    /// parks it for the next spawn.
    /// </summary>
    public static SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Pools.Take(template, position, rotation, parent, false);

    public static SceneObject Spawn(SceneObject template, Transform? parent) =>
        Runtime.Current.Pools.Take(template, null, null, parent, false);

    /// <summary>Spawns the template that <paramref name="template"/> sits on and returns the matching component of the copy.</summary>
    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Runtime.Current.Pools.Take(template.SceneObject, position, rotation, parent, false);
        return (T)TemplateCloner.Counterpart(template, copy);
    }

    public static T Spawn<T>(T template, Transform? parent)
        where T : Component
    {
        var copy = Runtime.Current.Pools.Take(template.SceneObject, null, null, parent, false);
        return (T)TemplateCloner.Counterpart(template, copy);
    }

    /// <summary>Destroys an object or component at the end of this frame, or <paramref name="delay"/> seconds of game time later.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target.IsNullOrDestroyed())
        {
            return;
        }

        var rt = target switch
        {
            SceneObject so => so.Runtime,
            Component c => c.Runtime,
            _ => null,
        };

        if (rt == null)
        {
            DestroyImmediate(target);
            return;
        }

        rt.ScheduleDestroy(target, delay);
    }

    /// <summary>Destroys at once: hooks run now and the object is gone when this returns.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject so when !so.destroyed:
                if (so.Parked)
                {
                    break;
                }

                if (so.Pooled is { } pooled && pooled.Root == so && so.Runtime != null)
                {
                    so.Runtime.Pools.Release(pooled);
                }
                else if (so.Runtime != null)
                {
                    so.Runtime.DestroyObjectNow(so);
                }
                else
                {
                    DestroyTemplate(so);
                }

                break;
            case Component c when !c.IsDestroyed:
                if (c is Transform)
                {
                    throw new InvalidOperationException("A transform is destroyed with its scene object.");
                }

                if (c.Runtime != null)
                {
                    c.Runtime.DestroyComponentNow(c);
                }
                else
                {
                    c.Destroyed = true;
                    c.SceneObject.ComponentList.Remove(c);
                }

                break;
        }
    }

    private static void DestroyTemplate(SceneObject so)
    {
        foreach (var child in so.Transform.Children.ToArray())
        {
            DestroyTemplate(child.SceneObject);
        }

        so.Transform.DetachForDestroy();
        so.destroyed = true;

        // Copies its pool made ahead or parked would otherwise be kept for spawns that can no longer come.
        if (Runtime.HasCurrent)
        {
            Runtime.Current.Pools.TemplateDestroyed(so);
        }
    }

    /// <summary>First active component of type T in the running scene, in creation order; null if none.</summary>
    public static T? FindObjectOfType<T>()
        where T : class => Runtime.Current.FindObjectOfType<T>();

    public static void FindObjectsOfType<T>(List<T> results)
        where T : class => Runtime.Current.FindObjectsOfType(results);
}
