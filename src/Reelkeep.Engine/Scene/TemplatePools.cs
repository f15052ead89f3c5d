using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// Copies of templates kept for reuse, one pool per template. <see cref="SceneObject.Spawn(SceneObject, Vector3, Quaternion, Transform?)"/>
/// takes a parked copy and puts it back in the template's state (every field copied again from the template,
/// references inside the copy remapped, creation hooks run again), or makes a new copy when none is parked.
/// Destroying a spawned copy parks it instead: it is switched off, leaves the scene and reads as destroyed
/// until it is spawned again. Its <see cref="SceneObject.Incarnation"/> then counts up, so whoever kept a
/// reference can tell a reused object from the one it knew.
/// </summary>
public sealed class TemplatePools
{
    private readonly Runtime runtime;
    private readonly Dictionary<SceneObject, Stack<PooledCopy>> parked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> made = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Stack<PooledCopy>> spares = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> highWater = new(ReferenceEqualityComparer.Instance);

    // Components added to a template's copies while in use (the rigid body an enemy gets when it starts walking),
    // by object of the copy, as many of a type as one copy has had: a spare is made with them put aside, so that
    // its first spawn adds them without making them in the middle of play.
    private readonly Dictionary<SceneObject, List<(int Object, Type Type)>> addedInUse = new(ReferenceEqualityComparer.Instance);

    // Components of a template's copies that kept a list of their routines (a timed routine or a scheduled call: an
    // arrow's removal), by place in the copy: a spare gets that list made ahead, as a copy spawned before keeps it.
    private readonly Dictionary<SceneObject, bool[]> routineLists = new(ReferenceEqualityComparer.Instance);

    private const int ChildrenReserved = 48;

    internal TemplatePools(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Compiles ahead what the first spawn of <paramref name="template"/> would compile (its components' field
    /// copies), without making a copy, running a hook or drawing a random number.
    /// </summary>
    public static void Prepare(SceneObject template) => TemplateCloner.Prepare(template);

    /// <summary>Copies of <paramref name="template"/> parked and ready for reuse.</summary>
    public int ParkedCount(SceneObject template) => parked.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Spare copies of <paramref name="template"/> made ahead by <see cref="Reserve"/> and not yet spawned.</summary>
    public int SpareCount(SceneObject template) => spares.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Makes spare copies of <paramref name="template"/> until <paramref name="count"/> spawns of it can be served
    /// without making a copy (parked copies count). For a moment outside play, such as a level's start: a level
    /// that would reach more copies alive than any before it then makes none mid-play. A spare is outside the
    /// scene until spawned: no hook has run on it, it has no place in the update lists and it draws nothing from
    /// the random generator, so making spares changes nothing about what happens in play. Spares are spawned
    /// only when no parked copy is left, where a new copy would otherwise be made.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"Cannot reserve copies of destroyed '{template.Name}'.", nameof(template));
        }

        int missing = count - ParkedCount(template) - SpareCount(template);
        if (missing <= 0)
        {
            return;
        }

        if (!spares.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledCopy>(missing);
            spares.Add(template, stack);
        }

        for (int i = 0; i < missing; i++)
        {
            var pooled = new PooledCopy(template);
            TemplateCloner.MakeSpare(template, pooled);
            pooled.Root.Transform.ReserveChildren(ChildrenReserved);
            PutAsideAhead(template, pooled);
            stack.Push(pooled);
        }

        CopiesMade += missing;
        SparesMade += missing;
        made[template] = made.GetValueOrDefault(template) + missing;
    }

    // What copies of the template made for themselves in use, made ahead for a spare: the lists of routines of the
    // components that had one, and new components of the types the copies were given, put aside on the spare's
    // objects as a parked copy keeps its own (the next AddComponent of such a type takes one). Those are not
    // attached yet; taking one attaches and registers it then, as a component made by that AddComponent would be.
    private void PutAsideAhead(SceneObject template, PooledCopy pooled)
    {
        if (routineLists.TryGetValue(template, out var marks))
        {
            var pairs = pooled.Components;
            for (int i = 0; i < pairs.Length && i < marks.Length; i++)
            {
                if (marks[i])
                {
                    // The room the first routine or call would make.
                    pairs[i].Copy.Coroutines ??= new List<Coroutine>(4);
                }
            }
        }

        if (!addedInUse.TryGetValue(template, out var added))
        {
            return;
        }

        var objects = pooled.Objects;
        foreach (var (index, type) in added)
        {
            if (index < objects.Length)
            {
                var o = objects[index].Copy;
                var c = (Component)Activator.CreateInstance(type)!;
                c.Retired = true;
                (o.Spare ??= new List<Component>()).Add(c);
            }
        }
    }

    // After a park: which of the copy's components keep a list of routines.
    private void NoteRoutineLists(PooledCopy copy)
    {
        var pairs = copy.Components;
        bool[]? marks = null;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (pairs[i].Copy.Coroutines == null)
            {
                continue;
            }

            if (marks == null && !routineLists.TryGetValue(copy.Template, out marks))
            {
                marks = new bool[pairs.Length];
                routineLists.Add(copy.Template, marks);
            }

            if (i < marks.Length)
            {
                marks[i] = true;
            }
        }
    }

    // After a park: what object <paramref name="index"/> of a copy of <paramref name="template"/> holds put aside.
    private void NoteAddedInUse(SceneObject template, int index, List<Component> putAside)
    {
        if (!addedInUse.TryGetValue(template, out var added))
        {
            added = new List<(int, Type)>();
            addedInUse.Add(template, added);
        }

        for (int k = 0; k < putAside.Count; k++)
        {
            var type = putAside[k].GetType();
            int held = 0;
            for (int j = 0; j <= k; j++)
            {
                if (putAside[j].GetType() == type)
                {
                    held++;
                }
            }

            int noted = 0;
            foreach (var (i, t) in added)
            {
                if (i == index && t == type)
                {
                    noted++;
                }
            }

            if (held > noted)
            {
                added.Add((index, type));
            }
        }
    }

    /// <summary>The most copies of <paramref name="template"/> that were in use at once so far.</summary>
    public int HighWater(SceneObject template) => highWater.GetValueOrDefault(template);

    /// <summary>
    /// For a moment outside play (a level's start): every template spawned so far gets spare copies up to a margin
    /// over the most of its copies that were in use at once (a quarter more, and four), so that play a little busier
    /// than any before it makes no copy. Templates not spawned yet get none: their first play makes them as needed.
    /// </summary>
    public void ReserveHeadroom()
    {
        foreach (var (template, most) in highWater)
        {
            if (!template.IsDestroyed)
            {
                Reserve(template, Headroom.Over(most));
            }
        }
    }

    /// <summary>
    /// <paramref name="template"/> has been destroyed: nothing can spawn it again, so its spare and parked copies are
    /// destroyed now, as any object is, and its pool is forgotten. Its copies still in use live on until they are
    /// destroyed, and then go for good (<see cref="Release"/>).
    /// </summary>
    internal void TemplateDestroyed(SceneObject template)
    {
        DestroyOutOfUse(spares, template);
        DestroyOutOfUse(parked, template);

        made.Remove(template);
        highWater.Remove(template);
        addedInUse.Remove(template);
        routineLists.Remove(template);
    }

    // A spare or parked copy reads as destroyed while it waits; it has to be out of that state to be destroyed.
    private void DestroyOutOfUse(Dictionary<SceneObject, Stack<PooledCopy>> copies, SceneObject template)
    {
        if (!copies.Remove(template, out var stack))
        {
            return;
        }

        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            var objects = copy.Objects;
            for (int i = 0; i < objects.Length; i++)
            {
                objects[i].Copy.Parked = false;
            }

            runtime.DestroyObjectNow(copy.Root);
        }
    }

    /// <summary>Copies of <paramref name="template"/> in its pool: spare, parked or in use (not those discarded).</summary>
    public int CopiesOf(SceneObject template) => made.GetValueOrDefault(template);

    /// <summary>Of <see cref="CopiesMade"/>, the spares made ahead by <see cref="Reserve"/>.</summary>
    public int SparesMade { get; private set; }

    /// <summary>Spares spawned for the first time.</summary>
    public int SparesTaken { get; private set; }

    /// <summary>Copies made for pools since the runtime started (not reuses), spares included.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Copies handed out again from a pool.</summary>
    public int Reuses { get; private set; }

    /// <summary>Spawned copies destroyed for good because they were no longer whole when they came back.</summary>
    public int Discarded { get; private set; }

    internal SceneObject Take(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
    {
        if (template.IsDestroyed)
        {
            throw new ArgumentException($"Cannot spawn destroyed '{template.Name}'.", nameof(template));
        }

        if (parked.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var copy = stack.Pop();
            Reuses++;
            TemplateCloner.Reuse(copy, position, rotation, parent, worldPositionStays);
            NoteInUse(template);
            return copy.Root;
        }

        if (spares.TryGetValue(template, out var spare) && spare.Count > 0)
        {
            var copy = spare.Pop();
            SparesTaken++;
            TemplateCloner.Reuse(copy, position, rotation, parent, worldPositionStays, firstUse: true);
            NoteInUse(template);
            return copy.Root;
        }

        CopiesMade++;
        made[template] = made.GetValueOrDefault(template) + 1;
        var pooled = new PooledCopy(template);
        var root = TemplateCloner.Instantiate(template, position, rotation, parent, worldPositionStays, pooled);

        // Things get parented into spawned copies while they are in use (arrows stick in an enemy): room for
        // them from the start, or each copy would grow its list of children the first few times it is hit.
        root.Transform.ReserveChildren(ChildrenReserved);
        NoteInUse(template);
        return root;
    }

    // Copies in use: made, less those parked or spare. Discarded copies were made too and count until then.
    private void NoteInUse(SceneObject template)
    {
        int inUse = made.GetValueOrDefault(template) - ParkedCount(template) - SpareCount(template);
        if (inUse > highWater.GetValueOrDefault(template))
        {
            highWater[template] = inUse;
        }
    }

    /// <summary>
    /// Parks <paramref name="copy"/>: disable hooks run and its routines stop as at a destruction, arrows and
    /// other objects parented into it since it was spawned go with it (parked too if they came from a pool),
    /// components added since are put aside for the next <see cref="SceneObject.AddComponent{T}"/> of their
    /// type. A copy whose own objects or components were destroyed or moved out is destroyed for good instead.
    /// </summary>
    internal void Release(PooledCopy copy)
    {
        var root = copy.Root;
        if (root.Parked || root.IsDestroyed)
        {
            return;
        }

        if (copy.Template.IsDestroyed)
        {
            // Nothing can spawn it again: parked, it would only be kept.
            runtime.DestroyObjectNow(root);
            return;
        }

        if (root.ActiveInHierarchy)
        {
            runtime.Deactivate(root);
        }

        if (!copy.IsIntact())
        {
            Discarded++;
            made[copy.Template]--;
            runtime.DestroyObjectNow(root);
            return;
        }

        var objects = copy.Objects;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i].Copy;
            var children = o.Transform.Children;
            for (int c = children.Count - 1; c >= 0; c--)
            {
                var child = children[c].SceneObject;
                if (child.Pooled == copy)
                {
                    continue;
                }

                if (child.Pooled is { } other && other.Root == child)
                {
                    Release(other);
                }

                // Not from a pool, or a pooled copy that could not be parked whole.
                if (!child.Parked && !child.IsDestroyed)
                {
                    runtime.DestroyObjectNow(child);
                }
            }

            int own = objects[i].ComponentCount;
            var list = o.ComponentList;
            for (int k = list.Count - 1; k >= own; k--)
            {
                var extra = list[k];
                list.RemoveAt(k);
                extra.Retired = true;
                (o.Spare ??= new List<Component>()).Add(extra);
            }

            if (o.Spare is { Count: > 0 } putAside)
            {
                NoteAddedInUse(copy.Template, i, putAside);
            }
        }

        NoteRoutineLists(copy);
        root.Transform.DetachForDestroy();
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i].Copy;
            o.Parked = true;
            o.Incarnation++;
        }

        runtime.NotifyHierarchyChanged();
        if (!parked.TryGetValue(copy.Template, out var stack))
        {
            stack = new Stack<PooledCopy>();
            parked.Add(copy.Template, stack);
        }

        stack.Push(copy);
    }
}

/// <summary>One copy made for a pool: its objects and components beside their template counterparts.</summary>
internal sealed class PooledCopy
{
    public PooledCopy(SceneObject template) => Template = template;

    public SceneObject Template { get; }

    public SceneObject Root { get; set; } = null!;

    /// <summary>Template objects and components to their copies, for remapping references on reuse.</summary>
    public Dictionary<object, object> Map { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Objects in copy order (parents before children) with the number of components each was made with.</summary>
    public (SceneObject Source, SceneObject Copy, int ComponentCount)[] Objects { get; set; } = Array.Empty<(SceneObject, SceneObject, int)>();

    public (Component Source, Component Copy)[] Components { get; set; } = Array.Empty<(Component, Component)>();

    /// <summary>Whether every object and component of the copy is still there, under the same parent.</summary>
    public bool IsIntact()
    {
        for (int i = 0; i < Objects.Length; i++)
        {
            var (src, dst, count) = Objects[i];
            if (dst.IsDestroyed || dst.ComponentList.Count < count)
            {
                return false;
            }

            if (i > 0)
            {
                var srcParent = src.Transform.Parent;
                var dstParent = dst.Transform.Parent;
                if (srcParent == null || dstParent == null || !Map.TryGetValue(srcParent, out var expected) || !ReferenceEquals(expected, dstParent))
                {
                    return false;
                }
            }
        }

        for (int i = 0; i < Components.Length; i++)
        {
            var c = Components[i].Copy;
            if (c.Destroyed || c.Retired)
            {
                return false;
            }
        }

        return true;
    }
}
