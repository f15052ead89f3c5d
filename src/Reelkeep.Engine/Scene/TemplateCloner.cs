using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Reelkeep.Engine;

/// <summary>
/// Deep copy of a scene-object hierarchy. Each component is copied member-wise, then its reference fields
/// are fixed up: objects and components inside the copied hierarchy are remapped to their copies; objects
/// outside it, assets (<see cref="IAsset"/>), strings, types and fields marked <see cref="SharedReferenceAttribute"/>
/// are shared; lists and arrays become new ones; plain records are copied; delegates aimed at a copied
/// component are re-aimed at the copy; fields marked <see cref="NonSerializedAttribute"/> start at their
/// default. The per-type plan is computed once.
/// </summary>
internal static class TemplateCloner
{
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();
    private static readonly Func<object, object> ShallowCopy = CreateShallowCopy();

    [ThreadStatic] private static Dictionary<object, object>? mapCache;
    [ThreadStatic] private static List<(Component Src, Component Dst)>? pairCache;

    // The copy map and the component pairs of one copy, kept between copies and emptied for the next.
    private static (Dictionary<object, object> Map, List<(Component Src, Component Dst)> Pairs) Scratch()
    {
        var map = mapCache ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = pairCache ??= new List<(Component, Component)>();
        map.Clear();
        pairs.Clear();
        return (map, pairs);
    }

    public static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, PooledCopy? pooled = null)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed '{original.Name}'.", nameof(original));
        }

        var rt = Runtime.Current;
        var (map, pairs) = Scratch();
        try
        {
            var root = CopyStructure(original, rt, map, pairs, null);
            root.SetActiveSelfRaw(original.ActiveSelf);

            foreach (var (src, dst) in pairs)
            {
                CopyFields(src, dst, map);
            }

            foreach (var (src, dst) in pairs)
            {
                dst.OnCloned(src);
            }

            if (pooled != null)
            {
                Record(pooled, root, map, pairs);
            }

            Place(root, original, position, rotation, parent, worldPositionStays, rt);

            // Flags first (so that hooks see a consistent hierarchy), then registration and hooks.
            SetActiveFlags(root, parent == null || parent.SceneObject.ActiveInHierarchy);
            foreach (var (_, dst) in pairs)
            {
                rt.RegisterComponent(dst, false);
            }

            rt.WakeClonedHierarchy(root);
            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>
    /// Makes a spare copy of <paramref name="original"/> for its pool: its objects and components with their
    /// fields copied, and nothing more. It is not in the scene: its objects and components are not registered
    /// (no place in the update lists, no creation number), no hook runs and nothing draws a random number. Its
    /// first spawn (<see cref="Reuse"/> with <c>firstUse</c>) registers it at that moment, in the order a fresh
    /// copy would be registered, so a spare spawned later is the copy a fresh instantiation would have made. Its
    /// effects' buffers are made now, so that the first spawn makes none in the middle of play.
    /// </summary>
    public static void MakeSpare(SceneObject original, PooledCopy pooled)
    {
        var rt = Runtime.Current;
        var (map, pairs) = Scratch();
        try
        {
            var root = CopyStructure(original, rt, map, pairs, null, register: false);
            root.SetActiveSelfRaw(original.ActiveSelf);
            foreach (var (src, dst) in pairs)
            {
                CopyFields(src, dst, map);
                dst.ReserveStorage();
            }

            Record(pooled, root, map, pairs);
            foreach (var (_, o, _) in pooled.Objects)
            {
                o.Parked = true;
            }
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>
    /// Compiles the field copies that copying <paramref name="original"/> and reusing a pooled copy of it need, for
    /// every component type in its hierarchy, and copies nothing: compiling them is the dearest part of the first
    /// copy of a type (a few milliseconds each), better done before play than in its first frames. Only reads the
    /// template, so it may run on another thread while the template stays unchanged.
    /// </summary>
    public static void Prepare(SceneObject original)
    {
        foreach (var c in original.ComponentList)
        {
            if (c is Transform || c.Destroyed)
            {
                continue;
            }

            var type = c.GetType();
            Copiers.GetOrAdd(type, BuildCopier);
            ReuseCopiers.GetOrAdd(type, BuildReuseCopier);
        }

        foreach (var child in original.Transform.Children)
        {
            Prepare(child.SceneObject);
        }
    }

    // Place the root: explicit pose, or the original's own.
    private static void Place(SceneObject root, SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, Runtime rt)
    {
        var t = root.Transform;
        if (parent != null)
        {
            if (position.HasValue || worldPositionStays)
            {
                t.SetParent(parent, false);
                t.Position = position ?? original.Transform.Position;
                t.Rotation = rotation ?? original.Transform.Rotation;
            }
            else
            {
                t.SetParent(parent, false);
            }
        }
        else
        {
            rt.AddRoot(root);
            if (position.HasValue)
            {
                t.Position = position.Value;
            }

            if (rotation.HasValue)
            {
                t.Rotation = rotation.Value;
            }
        }
    }

    private static void Record(PooledCopy pooled, SceneObject root, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        pooled.Root = root;
        foreach (var (k, v) in map)
        {
            // Only the scene's own objects: plain records copied along are copied again in place on reuse.
            if (k is EngineObject)
            {
                pooled.Map[k] = v;
            }
        }

        // Parents before children, root first: the copy has just the template's shape.
        var objects = new List<(SceneObject, SceneObject, int)>();
        Walk(pooled, root, (SceneObject)map.First(static kv => kv.Value is SceneObject).Key, objects);
        pooled.Objects = objects.ToArray();
        pooled.Components = pairs.ToArray();
    }

    private static void Walk(PooledCopy pooled, SceneObject dst, SceneObject src, List<(SceneObject, SceneObject, int)> objects)
    {
        dst.Pooled = pooled;
        objects.Add((src, dst, dst.ComponentList.Count));
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            Walk(pooled, dst.Transform.GetChild(i).SceneObject, src.Transform.GetChild(i).SceneObject, objects);
        }
    }

    /// <summary>
    /// Puts a parked pooled copy back in its template's state and into the scene: names, tags, layers, active
    /// flags and local poses of its objects, every field of its components copied again from the template
    /// (in place, into the lists and buffers the copy already has), engine state as on a new copy, then the
    /// creation hooks as at instantiation.
    /// </summary>
    public static void Reuse(PooledCopy pooled, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, bool firstUse = false)
    {
        var rt = Runtime.Current;
        var root = pooled.Root;
        var objects = pooled.Objects;
        for (int i = 0; i < objects.Length; i++)
        {
            var (src, dst, _) = objects[i];
            if (firstUse)
            {
                // A spare joins the scene now, parents before children, as a fresh copy's objects would.
                rt.RegisterObject(dst);
            }

            dst.Parked = false;
            dst.Name = src.Name;
            dst.Tag = src.Tag;
            dst.Layer = src.Layer;
            dst.KeepAcrossSceneLoads = src.KeepAcrossSceneLoads;
            dst.SetActiveSelfRaw(src.ActiveSelf);
            dst.SetActiveInHierarchyFlag(false);
            dst.Transform.CopyLocalsFrom(src.Transform);
        }

        var map = pooled.Map;
        var pairs = pooled.Components;
        for (int i = 0; i < pairs.Length; i++)
        {
            var (src, dst) = pairs[i];
            ResetEngineStateForReuse(dst, src.Enabled);
            ReuseCopiers.GetOrAdd(src.GetType(), BuildReuseCopier)(src, dst, map);
        }

        for (int i = 0; i < pairs.Length; i++)
        {
            var (src, dst) = pairs[i];
            dst.OnCloned(src);
        }

        Place(root, pooled.Template, position, rotation, parent, worldPositionStays, rt);
        SetActiveFlags(root, parent == null || parent.SceneObject.ActiveInHierarchy);
        if (firstUse)
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                rt.RegisterComponent(pairs[i].Copy, false);
            }
        }

        rt.WakeClonedHierarchy(root);
    }

    /// <summary>Puts a component put aside on a pooled copy back in the state of a new one of its type.</summary>
    public static void ResetToNew(Component c)
    {
        var type = c.GetType();
        var fresh = NewInstances.GetOrAdd(type, static t => (Component)Activator.CreateInstance(t)!);
        ResetEngineStateForReuse(c, fresh.Enabled);
        EmptyMap.Clear();
        ReuseCopiers.GetOrAdd(type, BuildReuseCopier)(fresh, c, EmptyMap);
    }

    private static readonly ConcurrentDictionary<Type, Component> NewInstances = new();
    private static readonly Dictionary<object, object> EmptyMap = new(ReferenceEqualityComparer.Instance);

    private static void ResetEngineStateForReuse(Component copy, bool enabled)
    {
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Destroyed = false;
        copy.StartQueued = false;
        copy.Coroutines?.Clear();
        copy.SetEnabledRaw(enabled);
    }

    /// <summary>The component of <paramref name="copyRoot"/>'s hierarchy at the same place as <paramref name="original"/>.</summary>
    public static Component Counterpart(Component original, SceneObject copyRoot)
    {
        // Only the original's own object (with its children) was copied: the counterpart sits on the copy's root.
        var obj = copyRoot;
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return obj.ComponentList[index];
    }

    private static void SetActiveFlags(SceneObject o, bool parentActive)
    {
        bool active = parentActive && o.ActiveSelf;
        o.SetActiveInHierarchyFlag(active);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetActiveFlags(children[i].SceneObject, active);
        }
    }

    private static SceneObject CopyStructure(SceneObject src, Runtime rt, Dictionary<object, object> map, List<(Component, Component)> pairs, Transform? parent, bool register = true)
    {
        var dst = new SceneObject(src.Name, rt, false, register)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            KeepAcrossSceneLoads = src.KeepAcrossSceneLoads,
        };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.SetActiveInHierarchyFlag(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyLocalsFrom(src.Transform);
        parent?.AttachChildForClone(dst.Transform);

        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.Destroyed)
            {
                continue;
            }

            var copy = (Component)ShallowCopy(c);
            ResetEngineState(copy, c.Enabled);
            dst.AttachClonedComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }

        foreach (var child in src.Transform.Children)
        {
            CopyStructure(child.SceneObject, rt, map, pairs, dst.Transform, register);
        }

        return dst;
    }

    private static void ResetEngineState(Component copy, bool enabled)
    {
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledCalled = false;
        copy.Destroyed = false;
        copy.StartQueued = false;
        copy.Coroutines = null;
        copy.SetEnabledRaw(enabled);
    }

    // ---- Copying again in place, for reused pooled copies ------------------------------------------------

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> ReuseCopiers = new();

    /// <summary>
    /// Compiles the in-place copy of every field of one type from a template's component (or record) into a
    /// used copy: the same result as a member-wise copy plus the fix-up of a fresh copy, but lists, arrays
    /// and records the copy already has are refilled rather than replaced, so reusing a copy allocates nothing
    /// when its fields are of the usual kinds.
    /// </summary>
    private static Action<object, object, Dictionary<object, object>> BuildReuseCopier(Type type)
    {
        var srcObj = Expression.Parameter(typeof(object), "src");
        var dstObj = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(srcObj, type)),
            Expression.Assign(d, Expression.Convert(dstObj, type)),
        };

        var setValue = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;
        for (var ty = type; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeepOnReuseAttribute), false))
                {
                    continue;
                }

                var ft = f.FieldType;
                var sf = Expression.Field(s, f);
                var df = Expression.Field(d, f);
                Expression value;
                if (f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    value = Expression.Default(ft);
                }
                else if (IsSharedOrPlain(f, ft))
                {
                    value = sf;
                }
                else if (typeof(EngineObject).IsAssignableFrom(ft))
                {
                    value = Expression.Convert(Expression.Call(typeof(TemplateCloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!, sf, map), ft);
                }
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsPlainElement(ft.GetGenericArguments()[0]))
                {
                    var m = typeof(TemplateCloner).GetMethod(nameof(RefillPlainList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ft.GetGenericArguments()[0]);
                    value = Expression.Call(m, df, sf, map);
                }
                else if (ft.IsArray && ft.GetArrayRank() == 1 && IsPlainElement(ft.GetElementType()!))
                {
                    var m = typeof(TemplateCloner).GetMethod(nameof(RefillPlainArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ft.GetElementType()!);
                    value = Expression.Call(m, df, sf);
                }
                else if (ft.IsValueType)
                {
                    // A struct holding references: copied as a fresh copy would (rare, and it boxes).
                    value = Expression.Convert(Expression.Call(typeof(TemplateCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!, Expression.Convert(sf, typeof(object)), map), ft);
                }
                else
                {
                    value = Expression.Convert(Expression.Call(typeof(TemplateCloner).GetMethod(nameof(ReuseValue), BindingFlags.NonPublic | BindingFlags.Static)!,
                        Expression.Convert(df, typeof(object)), Expression.Convert(sf, typeof(object)), map), ft);
                }

                if (f.IsInitOnly)
                {
                    body.Add(Expression.Call(Expression.Constant(f), setValue, dstObj, Expression.Convert(value, typeof(object))));
                }
                else
                {
                    body.Add(Expression.Assign(df, value));
                }
            }
        }

        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(block, srcObj, dstObj, map).Compile();
    }

    private static bool IsSharedOrPlain(FieldInfo f, Type ft) =>
        f.IsDefined(typeof(SharedReferenceAttribute), true) || ft.IsDefined(typeof(SharedReferenceAttribute), true) || ft == typeof(string) || ft == typeof(Type)
        || ft.IsPrimitive || ft.IsEnum || typeof(IAsset).IsAssignableFrom(ft) || (ft.IsValueType && !HasReferenceFields(ft));

    private static List<T>? RefillPlainList<T>(List<T>? dst, List<T>? src, Dictionary<object, object> map)
    {
        if (src == null)
        {
            return null;
        }

        if (dst == null || ReferenceEquals(dst, src) || dst.GetType() != typeof(List<T>) || src.GetType() != typeof(List<T>))
        {
            return CopyPlainList(src, map);
        }

        dst.Clear();
        dst.AddRange(src);
        return dst;
    }

    private static T[]? RefillPlainArray<T>(T[]? dst, T[]? src)
    {
        if (src == null || src.Length == 0)
        {
            return src;
        }

        if (dst == null || ReferenceEquals(dst, src) || dst.Length != src.Length)
        {
            return (T[])src.Clone();
        }

        Array.Copy(src, dst, src.Length);
        return dst;
    }

    /// <summary>The in-place counterpart of <see cref="CopyValue"/>: reuses <paramref name="dst"/> where it has the same shape.</summary>
    private static object? ReuseValue(object? dst, object? src, Dictionary<object, object> map)
    {
        switch (src)
        {
            case null:
                return null;
            case string or Type or IAsset or Runtime:
                return src;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate:
                return CopyValue(src, map);
        }

        var type = src.GetType();
        var shape = ShapeOf(type);
        if (shape == ReuseShape.Copied)
        {
            return CopyValue(src, map);
        }

        if (dst == null || ReferenceEquals(dst, src) || dst.GetType() != type)
        {
            return CopyValue(src, map);
        }

        if (shape is ReuseShape.PlainArray or ReuseShape.Array)
        {
            var sa = (Array)src;
            var da = (Array)dst;
            if (da.Length != sa.Length)
            {
                return CopyValue(src, map);
            }

            if (shape == ReuseShape.PlainArray)
            {
                Array.Copy(sa, da, sa.Length);
            }
            else
            {
                for (int i = 0; i < sa.Length; i++)
                {
                    da.SetValue(ReuseValue(da.GetValue(i), sa.GetValue(i), map), i);
                }
            }

            return da;
        }

        if (shape is ReuseShape.PlainList or ReuseShape.List)
        {
            var sl = (IList)src;
            var dl = (IList)dst;
            bool plain = shape == ReuseShape.PlainList;
            if (dl.Count == sl.Count)
            {
                for (int i = 0; i < sl.Count; i++)
                {
                    dl[i] = plain ? sl[i] : ReuseValue(dl[i], sl[i], map);
                }
            }
            else
            {
                dl.Clear();
                for (int i = 0; i < sl.Count; i++)
                {
                    dl.Add(plain ? sl[i] : CopyValue(sl[i], map));
                }
            }

            return dl;
        }

        if (shape == ReuseShape.Shared)
        {
            return src;
        }

        // A plain record: copied again field by field into the one the copy has.
        ReuseCopiers.GetOrAdd(type, BuildReuseCopier)(src, dst, map);
        return dst;
    }

    /// <summary>How <see cref="ReuseValue"/> treats a value of one type: worked out once per type, since the reflection it takes allocates.</summary>
    private enum ReuseShape
    {
        /// <summary>A struct or a shared type: copied as a fresh copy would.</summary>
        Copied,
        PlainArray,
        Array,
        PlainList,
        List,

        /// <summary>Another collection: shared.</summary>
        Shared,

        /// <summary>A plain record: copied again field by field.</summary>
        Record,
    }

    private static readonly ConcurrentDictionary<Type, ReuseShape> Shapes = new();

    private static ReuseShape ShapeOf(Type type) => Shapes.GetOrAdd(type, static t =>
    {
        if (t.IsValueType || t.IsDefined(typeof(SharedReferenceAttribute), true))
        {
            return ReuseShape.Copied;
        }

        if (t.IsArray)
        {
            return IsPlainElement(t.GetElementType()!) ? ReuseShape.PlainArray : ReuseShape.Array;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return IsPlainElement(t.GetGenericArguments()[0]) ? ReuseShape.PlainList : ReuseShape.List;
        }

        return typeof(IEnumerable).IsAssignableFrom(t) ? ReuseShape.Shared : ReuseShape.Record;
    });

    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>>> Copiers = new();

    private static void CopyFields(object src, object dst, Dictionary<object, object> map) =>
        Copiers.GetOrAdd(src.GetType(), BuildCopier)(src, dst, map);

    /// <summary>
    /// Compiles the field fix-up of one type: reflection per field and per copy was the bulk of the cost of
    /// instantiating, and projectiles are instantiated many times a second.
    /// </summary>
    private static Action<object, object, Dictionary<object, object>> BuildCopier(Type type)
    {
        var plans = PlanFor(type);
        if (plans.Length == 0)
        {
            return static (_, _, _) => { };
        }

        if (type.IsValueType)
        {
            // Boxed records: rare, so the plain reflective path serves.
            return (src, dst, map) => CopyFieldsReflective(plans, src, dst, map);
        }

        var srcObj = Expression.Parameter(typeof(object), "src");
        var dstObj = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(srcObj, type)),
            Expression.Assign(d, Expression.Convert(dstObj, type)),
        };

        foreach (var plan in plans)
        {
            var f = plan.Field;
            var ft = f.FieldType;
            Expression value;
            if (plan.Kind == FieldKind.Reset)
            {
                value = Expression.Default(ft);
            }
            else if (typeof(IAsset).IsAssignableFrom(ft))
            {
                // Always shared: the member-wise copy already holds the same instance.
                continue;
            }
            else
            {
                value = CopyExpression(Expression.Field(s, f), ft, map);
            }

            if (f.IsInitOnly)
            {
                body.Add(Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!,
                    dstObj, Expression.Convert(value, typeof(object))));
            }
            else
            {
                body.Add(Expression.Assign(Expression.Field(d, f), value));
            }
        }

        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(block, srcObj, dstObj, map).Compile();
    }

    private static Expression CopyExpression(Expression field, Type ft, ParameterExpression map)
    {
        if (typeof(EngineObject).IsAssignableFrom(ft))
        {
            return Expression.Convert(Expression.Call(typeof(TemplateCloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!, field, map), ft);
        }

        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsPlainElement(ft.GetGenericArguments()[0]))
        {
            var m = typeof(TemplateCloner).GetMethod(nameof(CopyPlainList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ft.GetGenericArguments()[0]);
            return Expression.Call(m, field, map);
        }

        if (ft.IsArray && ft.GetArrayRank() == 1 && IsPlainElement(ft.GetElementType()!))
        {
            var m = typeof(TemplateCloner).GetMethod(nameof(CopyPlainArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(ft.GetElementType()!);
            return Expression.Call(m, field);
        }

        var copy = Expression.Call(typeof(TemplateCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!, Expression.Convert(field, typeof(object)), map);
        return Expression.Convert(copy, ft);
    }

    private static EngineObject? Remap(EngineObject? o, Dictionary<object, object> map) =>
        o == null ? null : map.TryGetValue(o, out var mapped) ? (EngineObject)mapped : o;

    private static List<T>? CopyPlainList<T>(List<T>? list, Dictionary<object, object> map) =>
        list == null ? null : list.GetType() == typeof(List<T>) ? new List<T>(list) : (List<T>?)CopyValue(list, map);

    private static T[]? CopyPlainArray<T>(T[]? array) => array == null ? null : array.Length == 0 ? array : (T[])array.Clone();

    private static void CopyFieldsReflective(FieldPlan[] plans, object src, object dst, Dictionary<object, object> map)
    {
        foreach (var plan in plans)
        {
            switch (plan.Kind)
            {
                case FieldKind.Reset:
                    plan.Field.SetValue(dst, plan.Default);
                    break;
                case FieldKind.Reference:
                    var v = plan.Field.GetValue(src);
                    if (v != null)
                    {
                        plan.Field.SetValue(dst, CopyValue(v, map));
                    }

                    break;
            }
        }
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string or Type or IAsset or Runtime:
                return v;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate d:
                return RemapDelegate(d, map);
        }

        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferenceFields(type))
        {
            return v;
        }

        if (type.IsDefined(typeof(SharedReferenceAttribute), true))
        {
            return v;
        }

        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            if (!IsPlainElement(type.GetElementType()!))
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                }
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            bool plain = IsPlainElement(type.GetGenericArguments()[0]);
            foreach (var item in list)
            {
                copy.Add(plain ? item : CopyValue(item, map));
            }

            return copy;
        }

        if (v is IEnumerable)
        {
            // Other collections (dictionaries, sets) are caches in practice: shared rather than half-copied.
            return v;
        }

        // A plain record: copied member-wise, its references fixed up by the same rules.
        if (map.TryGetValue(v, out var already))
        {
            return already;
        }

        var rec = ShallowCopy(v);
        map[v] = rec;
        CopyFields(v, rec, map);
        return rec;
    }

    private static bool IsPlainElement(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string) || (t.IsValueType && !HasReferenceFields(t));

    private static object RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        bool changed = false;
        var result = new Delegate[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var one = list[i];
            if (one.Target != null && map.TryGetValue(one.Target, out var newTarget))
            {
                result[i] = Delegate.CreateDelegate(one.GetType(), newTarget, one.Method);
                changed = true;
            }
            else
            {
                result[i] = one;
            }
        }

        return changed ? Delegate.Combine(result)! : d;
    }

    private static readonly ConcurrentDictionary<Type, bool> RefFieldCache = new();

    private static bool HasReferenceFields(Type t) => RefFieldCache.GetOrAdd(t, static type =>
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType || (!ft.IsPrimitive && !ft.IsEnum && HasReferenceFields(ft)))
            {
                return true;
            }
        }

        return false;
    });

    private static FieldPlan[] PlanFor(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var list = new List<FieldPlan>();
        for (var ty = type; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    list.Add(new FieldPlan(f, FieldKind.Reset, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null));
                    continue;
                }

                var ft = f.FieldType;
                if (f.IsDefined(typeof(SharedReferenceAttribute), true) || ft == typeof(string) || ft.IsPrimitive || ft.IsEnum)
                {
                    continue;
                }

                if (ft.IsValueType && !HasReferenceFields(ft))
                {
                    continue;
                }

                list.Add(new FieldPlan(f, FieldKind.Reference, null));
            }
        }

        return list.ToArray();
    });

    private static Func<object, object> CreateShallowCopy()
    {
        var m = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Func<object, object>)m.CreateDelegate(typeof(Func<object, object>));
    }

    private enum FieldKind
    {
        Reference,
        Reset,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind, object? Default);
}
