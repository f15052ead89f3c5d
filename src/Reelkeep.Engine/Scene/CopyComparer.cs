/*
 * Walks two scene object trees in step and gathers one line of text per mismatch. Differences
 * first maps each tree's objects and components to path strings, then CompareObjects descends both
 * trees, pairing components and children by index. CompareComponents checks engine state and hands
 * over to CompareFields, which reads fields by reflection and calls CompareValues; those two call
 * each other to go into nested data. Both maps must be filled before comparing starts, since a
 * field may refer to an object the walk reaches later.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Reelkeep.Engine.UI;

namespace Reelkeep.Engine;

/// <summary>
/// Lists every difference between two copies of one template that a component or a player could notice:
/// names, tags, layers, activation, local poses, the components' engine state and every field, with references
/// inside each copy compared by their place in it. Tells a reused pooled copy from a fresh one, if anything does.
/// Left out: where the engine files a component (registration slots, the drawing host's data, layout caches)
/// and buffers kept on reuse.
/// </summary>
public static class CopyComparer
{
    /// <summary>
    /// Matched by bare field name on whatever type is being walked, and only where the field is
    /// also NonSerialized. Renaming such a field brings it back into the comparison.
    /// </summary>
    private static readonly HashSet<string> Bookkeeping = new(StringComparer.Ordinal)
    {
        "BodySlot", "WorldSlot", "slot", "renderSlot", "registration", "hostData",
    };

    public static List<string> Differences(SceneObject a, SceneObject b)
    {
        // Keyed by identity, so a type's own Equals can't merge two objects into one place.
        var placesA = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        var placesB = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Index(a, "", placesA);
        Index(b, "", placesB);
        var diffs = new List<string>();
        CompareObjects(a, b, a.Name, placesA, placesB, diffs);
        return diffs;
    }

    /// <summary>
    /// Builds places from child indexes, not names, so siblings of the same name stay apart. The
    /// root is "", its second child "/1", and that child's component at index 2 is "/1#2".
    /// </summary>
    private static void Index(SceneObject o, string path, Dictionary<object, string> places)
    {
        places[o] = path;
        places[o.Transform] = path + "#t";
        for (int i = 0; i < o.ComponentList.Count; i++)
        {
            places[o.ComponentList[i]] = path + "#" + i;
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            Index(o.Transform.GetChild(i).SceneObject, path + "/" + i, places);
        }
    }

    private static void CompareObjects(SceneObject a, SceneObject b, string at, Dictionary<object, string> pa, Dictionary<object, string> pb, List<string> diffs)
    {
        Check(diffs, at, "name", a.Name, b.Name);
        Check(diffs, at, "tag", a.Tag, b.Tag);
        Check(diffs, at, "layer", a.Layer, b.Layer);
        Check(diffs, at, "active self", a.ActiveSelf, b.ActiveSelf);
        Check(diffs, at, "active in hierarchy", a.ActiveInHierarchy, b.ActiveInHierarchy);
        Check(diffs, at, "destroyed", a.IsDestroyed, b.IsDestroyed);
        Near(diffs, at, "local position", a.Transform.LocalPosition, b.Transform.LocalPosition);
        Near(diffs, at, "local scale", a.Transform.LocalScale, b.Transform.LocalScale);
        var ra = a.Transform.LocalRotation;
        var rb = b.Transform.LocalRotation;
        // A quaternion and its negation are the same rotation, hence the absolute value. For unit
        // quaternions the dot product is the cosine of half the angle between them, so this lets
        // through about half a degree.
        if (MathF.Abs(Quaternion.Dot(ra, rb)) < 1f - 1e-5f)
        {
            diffs.Add($"{at}: local rotation {ra} / {rb}");
        }

        // Components pair up by index, so with unequal counts only the counts are reported; the
        // children are still compared below.
        if (a.ComponentList.Count != b.ComponentList.Count)
        {
            diffs.Add($"{at}: {a.ComponentList.Count} / {b.ComponentList.Count} components");
        }
        else
        {
            for (int i = 1; i < a.ComponentList.Count; i++)
            {
                CompareComponents(a.ComponentList[i], b.ComponentList[i], at + "#" + a.ComponentList[i].GetType().Name, pa, pb, diffs);
            }
        }

        if (a.Transform.ChildCount != b.Transform.ChildCount)
        {
            diffs.Add($"{at}: {a.Transform.ChildCount} / {b.Transform.ChildCount} children");
            return;
        }

        for (int i = 0; i < a.Transform.ChildCount; i++)
        {
            var ca = a.Transform.GetChild(i).SceneObject;
            CompareObjects(ca, b.Transform.GetChild(i).SceneObject, at + "/" + ca.Name, pa, pb, diffs);
        }
    }

    private static void CompareComponents(Component a, Component b, string at, Dictionary<object, string> pa, Dictionary<object, string> pb, List<string> diffs)
    {
        if (a.GetType() != b.GetType())
        {
            diffs.Add($"{at}: {a.GetType().Name} / {b.GetType().Name}");
            return;
        }

        Check(diffs, at, "enabled", a.Enabled, b.Enabled);
        Check(diffs, at, "awoken", a.Awoken, b.Awoken);
        Check(diffs, at, "started", a.Started, b.Started);
        Check(diffs, at, "enable hook called", a.EnabledCalled, b.EnabledCalled);
        Check(diffs, at, "destroyed", a.IsDestroyed, b.IsDestroyed);
        // A component that never ran a routine may have no list at all, which counts as zero.
        Check(diffs, at, "running routines", a.Coroutines?.Count ?? 0, b.Coroutines?.Count ?? 0);
        // Stops short of Component's own fields: those include the owner and creation order, which
        // differ between copies, and the state that matters is checked above.
        CompareFields(a, b, a.GetType(), typeof(Component), at, pa, pb, diffs, 0);
    }

    private static void CompareFields(object a, object b, Type type, Type stop, string at, Dictionary<object, string> pa, Dictionary<object, string> pb, List<string> diffs, int depth)
    {
        // Climbs the base types one at a time because reflection on a derived type doesn't return
        // the private fields of its bases.
        for (var ty = type; ty != null && ty != stop && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A NonSerialized field is still compared unless its name is listed or
                // RectTransform declares it; KeepOnReuse alone is enough to skip a field.
                if (f.IsDefined(typeof(KeepOnReuseAttribute), false) || (f.IsDefined(typeof(NonSerializedAttribute), false) && (Bookkeeping.Contains(f.Name) || ty == typeof(RectTransform))))
                {
                    continue;
                }

                CompareValues(f.GetValue(a), f.GetValue(b), at + "." + f.Name, pa, pb, diffs, depth);
            }
        }
    }

    private static void CompareValues(object? a, object? b, string at, Dictionary<object, string> pa, Dictionary<object, string> pb, List<string> diffs, int depth)
    {
        if (a == null || b == null)
        {
            if (a != null || b != null)
            {
                diffs.Add($"{at}: {a ?? "null"} / {b ?? "null"}");
            }

            return;
        }

        // Ends the recursion when plain objects refer to each other in a circle. Anything deeper
        // passes as equal, except a null against a non-null, which is caught above.
        if (depth > 8)
        {
            return;
        }

        switch (a)
        {
            case EngineObject:
                bool inA = pa.TryGetValue(a, out var placeA);
                bool inB = pb.TryGetValue(b, out var placeB);
                // Two references match when both lead to the same place in their own copy, or both
                // lead outside to the very same object. If b's field points at a component inside
                // a, only a's map knows it, so it is reported.
                if (inA != inB || (inA && placeA != placeB) || (!inA && !ReferenceEquals(a, b)))
                {
                    diffs.Add($"{at}: refers to {(inA ? "own " + placeA : a.ToString())} / {(inB ? "own " + placeB : b.ToString())}");
                }

                return;
            case string or Type or IAsset:
                if (!Equals(a, b))
                {
                    diffs.Add($"{at}: {a} / {b}");
                }

                return;
            case Delegate da:
                var db = (Delegate)b;
                if (da.Method != db.Method)
                {
                    diffs.Add($"{at}: calls {da.Method.Name} / {db.Method.Name}");
                }
                else if (da.Target != null)
                {
                    // The target goes through the same rules: a component is compared by place, a
                    // closure object by its captured fields.
                    CompareValues(da.Target, db.Target, at + "()", pa, pb, diffs, depth + 1);
                }

                return;
        }

        var type = a.GetType();
        if (type != b.GetType())
        {
            diffs.Add($"{at}: {type.Name} / {b.GetType().Name}");
            return;
        }

        // System structs such as Vector3 are compared whole and exactly, without the tolerance
        // used for poses. Other structs go on to the field walk.
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true))
        {
            if (!Equals(a, b))
            {
                diffs.Add($"{at}: {a} / {b}");
            }

            return;
        }

        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count)
            {
                diffs.Add($"{at}: {la.Count} / {lb.Count} items");
                return;
            }

            for (int i = 0; i < la.Count; i++)
            {
                CompareValues(la[i], lb[i], $"{at}[{i}]", pa, pb, diffs, depth + 1);
            }

            return;
        }

        // Lists and arrays have returned by now. Two separate instances count as different even
        // with equal contents.
        if (a is IEnumerable)
        {
            // Dictionaries and sets are shared caches in copies of templates.
            if (!ReferenceEquals(a, b))
            {
                diffs.Add($"{at}: not the same shared collection");
            }

            return;
        }

        CompareFields(a, b, type, typeof(object), at, pa, pb, diffs, depth + 1);
    }

    private static void Check<T>(List<string> diffs, string at, string what, T a, T b)
    {
        if (!EqualityComparer<T>.Default.Equals(a, b))
        {
            diffs.Add($"{at}: {what} {a} / {b}");
        }
    }

    private static void Near(List<string> diffs, string at, string what, Vector3 a, Vector3 b)
    {
        // The limit is on the squared distance, so it stands for 0.0001 units: a shift of 0.00005
        // gives 2.5e-9 and passes, while 0.001 gives 1e-6 and is reported.
        if (Vector3.DistanceSquared(a, b) > 1e-8f)
        {
            diffs.Add($"{at}: {what} {a} / {b}");
        }
    }
}
