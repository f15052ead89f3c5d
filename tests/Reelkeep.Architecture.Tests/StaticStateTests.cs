/*
 * Finds the mutable static fields of three assemblies by reflection and checks that the reset
 * point restores them. MutableStatics gathers the fields; the main test then takes each one
 * through reset, Snapshot, Dirty, reset and SameAsFresh, and collects failures instead of stopping
 * at the first. Fields named in LeftAlone are skipped there, and a second test makes sure that
 * each of those names still matches a field. Dirty relies on OtherValue, AddTo and Instance to
 * make a change that the comparison can see. The fields are live process state, so the main test
 * ends with one more reset.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Reelkeep.Engine;

namespace Reelkeep.Architecture.Tests;

/// <summary>
/// Every piece of mutable static state of the engine, the game and the authored scene goes back to its fresh
/// value at the one reset point, <see cref="EngineReset.ResetAll"/>: each field is dirtied and must read as a
/// fresh run left it once the reset has run. A new static that the reset point misses fails here, before it
/// makes one test depend on another.
/// </summary>
public class StaticStateTests
{
    /// <summary>
    /// Private fields are included, and DeclaredOnly makes each type report just its own fields, so
    /// none is listed again through a derived type.
    /// </summary>
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// One known type per assembly is enough to get hold of the whole assembly. Statics in an
    /// assembly missing from this array are not checked.
    /// </summary>
    private static readonly Assembly[] Checked =
    {
        typeof(EngineReset).Assembly,
        typeof(Reelkeep.Game.GameManager).Assembly,
        typeof(Reelkeep.Authoring.GameScene).Assembly,
    };

    /// <summary>Static state that needs no reset, and why.</summary>
    private static readonly Dictionary<string, string> LeftAlone = new(StringComparer.Ordinal)
    {
        ["Reelkeep.Engine.EngineReset.Resets"] = "the reset point's own list",
        ["Reelkeep.Engine.HeadlessRunner.runCounter"] = "numbers the runs' data folders, which must differ within a process",
        ["Reelkeep.Engine.Log.file"] = "the host's log file, open for the whole process",
        ["Reelkeep.Engine.Log.<ToConsole>k__BackingField"] = "the host's choice for the whole process",
        ["Reelkeep.Engine.HookMasks.Cache"] = "what reflection found out about types",
        ["Reelkeep.Engine.Resources.TypeNames"] = "what reflection found out about types",
        ["Reelkeep.Engine.Transform.Changes"] = "a version counter: it only has to change, and never going back keeps a stale copy from matching",
        ["Reelkeep.Engine.UI.Text.metricsVersion"] = "a version counter: it only has to change, and never going back keeps a stale layout from matching",
        ["Reelkeep.Engine.Log.Expected"] = "the error watch of one test, reset by the test fixtures around it: a run started inside a test must not forget it",
        ["Reelkeep.Engine.Log.Unexpected"] = "the error watch of one test, reset by the test fixtures around it",
        ["Reelkeep.Engine.Log.unexpectedCount"] = "the error watch of one test, reset by the test fixtures around it",
        ["Reelkeep.Engine.AssetJson.ConverterCache"] = "what reflection found out about types",
        ["Reelkeep.Engine.UI.SceneEvent.Methods"] = "what reflection found out about types",
        ["Reelkeep.Engine.TemplateCloner.Copiers"] = "code generated per type",
        ["Reelkeep.Engine.TemplateCloner.ReuseCopiers"] = "code generated per type",
        ["Reelkeep.Engine.TemplateCloner.NewInstances"] = "code generated per type",
        ["Reelkeep.Engine.TemplateCloner.Plans"] = "what reflection found out about types",
        ["Reelkeep.Engine.TemplateCloner.RefFieldCache"] = "what reflection found out about types",
        ["Reelkeep.Engine.TemplateCloner.Shapes"] = "what reflection found out about types",
        ["Reelkeep.Engine.TemplateCloner.EmptyMap"] = "an empty map nothing writes",
        ["Reelkeep.Engine.TemplateCloner.mapCache"] = "a scratch map emptied after every copy",
        ["Reelkeep.Engine.TemplateCloner.pairCache"] = "a scratch list emptied after every copy",
        ["Reelkeep.Engine.RenderLists.All"] = "every render list of the process, each made once with its component type",
        ["Reelkeep.Engine.FrameAllocations.entries"] = "storage reused by every start of the trace, which empties it (the count is reset)",
        ["Reelkeep.Game.GUIGameplayController.EmptyPool"] = "an empty pool nothing writes",
        ["Reelkeep.Engine.CopyComparer.Bookkeeping"] = "a table of constants",
        ["Reelkeep.Engine.Resources.SpriteExtensions"] = "a table of constants",
        ["Reelkeep.Authoring.Autoplay.AutoplayBot.GreedyOrder"] = "a table of constants",
        ["Reelkeep.Authoring.ContentRanges.Bounds"] = "a table of constants",
        ["Reelkeep.Authoring.ContentRanges.MaxParameter"] = "a table of constants",
        ["Reelkeep.Authoring.GuiSettings.UiScales"] = "a table of constants",
        ["Reelkeep.Authoring.ProjectileModel.Fletching"] = "a table of constants",
        ["Reelkeep.Authoring.SpawnRing.Anchors"] = "a table of constants",
    };

    /// <summary>
    /// This is the key format of LeftAlone, and it must match to the letter: a nested type is
    /// joined with "+", and an auto-property appears under its backing field's name.
    /// </summary>
    private static string NameOf(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>The mutable static fields: no constants, no read-only fields of values that cannot change.</summary>
    private static List<FieldInfo> MutableStatics()
    {
        // A set, because several derived types can lead to the same constructed base, whose fields
        // must be listed once.
        var types = new HashSet<Type>();
        foreach (var assembly in Checked)
        {
            foreach (var type in assembly.GetTypes())
            {
                // Lambda caches, state machines and the like are the compiler's.
                if (!type.Name.Contains('<') && !type.IsGenericTypeDefinition)
                {
                    types.Add(type);
                }

                // A generic base's statics exist once per type argument (the one-instance accessors).
                for (var b = type.BaseType; b != null; b = b.BaseType)
                {
                    // An open generic definition has no static values to read, so generic statics
                    // are reached only through the constructed bases of other types. Bases from
                    // foreign assemblies are ignored.
                    if (b.IsConstructedGenericType && Checked.Contains(b.Assembly))
                    {
                        types.Add(b);
                    }
                }
            }
        }

        var fields = new List<FieldInfo>();
        foreach (var type in types)
        {
            foreach (var f in type.GetFields(Statics))
            {
                // A read-only array or collection still counts, because its contents can change
                // while the reference stays. A read-only field of another type is taken as fixed.
                bool mutable = !f.IsLiteral && (!f.IsInitOnly || f.FieldType.IsArray || IsCollection(f.FieldType));
                // Thread-static fields are left out unless LeftAlone names them; a listed one must
                // come through here, or the test of the list would report it as gone.
                if (mutable && f.GetCustomAttribute<ThreadStaticAttribute>() == null || (mutable && LeftAlone.ContainsKey(NameOf(f))))
                {
                    fields.Add(f);
                }
            }
        }

        // The set gives no dependable order; sorting by name keeps the order of checks and of
        // reported failures the same between runs.
        fields.Sort((a, b) => string.CompareOrdinal(NameOf(a), NameOf(b)));
        return fields;
    }

    private static bool IsCollection(Type t) => typeof(IEnumerable).IsAssignableFrom(t) && t != typeof(string);

    [Fact]
    public void The_reset_point_puts_back_every_mutable_static()
    {
        var fields = MutableStatics();
        // With no fields found, the loop below would pass without checking anything.
        Assert.NotEmpty(fields);
        foreach (var type in fields.Select(f => f.DeclaringType!).Distinct())
        {
            // Static constructors are where the game's tables register their resets.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }

        var missed = new List<string>();
        try
        {
            foreach (var f in fields)
            {
                string name = NameOf(f);
                if (LeftAlone.ContainsKey(name))
                {
                    continue;
                }

                try
                {
                    // Resets before the snapshot, so that the baseline is the state after a reset
                    // and not what an earlier test or the previous field left behind.
                    EngineReset.ResetAll();
                    var fresh = Snapshot(f.GetValue(null));
                    // A field that cannot be changed counts as a failure, not a pass, since an
                    // unchanged field would look reset whether or not anything resets it.
                    if (!Dirty(f))
                    {
                        missed.Add(name + ": the test cannot dirty a " + f.FieldType.Name + "; list it with a reason or reset it where it can be checked");
                        continue;
                    }

                    EngineReset.ResetAll();
                    if (!SameAsFresh(fresh, f.GetValue(null)))
                    {
                        missed.Add(name + " is not reset by EngineReset.ResetAll");
                    }
                }
                catch (Exception e)
                {
                    // Recorded like a miss, so the other fields are still checked.
                    // GetBaseException digs out the cause that reflection wraps in its own
                    // exception, and the first stack line tells where it arose.
                    missed.Add(name + ": " + e.GetBaseException().GetType().Name + " " + e.GetBaseException().StackTrace?.Split('\n').FirstOrDefault()?.Trim());
                }
            }
        }
        finally
        {
            // A missed field or an exception can leave dirt behind; later tests in the process
            // should start from the reset state.
            EngineReset.ResetAll();
        }

        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void Everything_left_alone_is_still_there_to_leave()
    {
        // Works because MutableStatics also returns the listed fields. A field that was renamed,
        // removed or turned into a constant drops out of the names, and its stale entry fails
        // here.
        var names = MutableStatics().Select(NameOf).ToHashSet();
        var gone = LeftAlone.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(gone.Count == 0, "listed but no longer there: " + string.Join(", ", gone));
    }

    // ---- Dirtying and comparing -------------------------------------------------------------------------

    private sealed record Fresh(object? Value, int Count, object?[]? Items);

    /// <summary>
    /// Array elements are copied, because Dirty writes into the same array and a kept reference
    /// would show the change too. Collections keep only their count; the third arm serves those
    /// without the non-generic ICollection, such as HashSet, by enumerating them. A string is
    /// enumerable as well, but is kept as a plain value.
    /// </summary>
    private static Fresh Snapshot(object? v) => v switch
    {
        Array a => new Fresh(v, a.Length, a.Cast<object?>().ToArray()),
        ICollection c => new Fresh(v, c.Count, null),
        IEnumerable e when v is not string => new Fresh(v, e.Cast<object?>().Count(), null),
        _ => new Fresh(v, 0, null),
    };

    private static bool SameAsFresh(Fresh fresh, object? now)
    {
        // Null matches only null. This is what catches an object reference that Dirty took away
        // and the reset did not put back.
        if (fresh.Value == null || now == null)
        {
            return fresh.Value == null && now == null;
        }

        if (fresh.Items != null)
        {
            // Compares length, order and elements by Equals, so an array rebuilt with equal values
            // passes.
            return now is Array a && a.Cast<object?>().SequenceEqual(fresh.Items);
        }

        if (now is IEnumerable e && now is not string)
        {
            // Dirty adds one item to a collection, so the count gives a missing reset away: 0 when
            // fresh, 1 when dirtied, and it must read 0 again.
            return e.Cast<object?>().Count() == fresh.Count;
        }

        var t = now.GetType();
        // Objects a reset makes anew are fresh whatever they are; values must read the same.
        return t.IsValueType || now is string ? Equals(fresh.Value, now) : true;
    }

    /// <summary>
    /// Changes the field so that SameAsFresh can tell, and returns false if it finds no way to. The
    /// order of cases matters: arrays are collections too but cannot grow, so they come first, and
    /// a null collection falls through to the reference case and is given an instance.
    /// </summary>
    private static bool Dirty(FieldInfo f)
    {
        var t = f.FieldType;
        object? v = f.GetValue(null);
        if (v is Array a)
        {
            // One changed element is enough. An empty array has none to change, and elements of a
            // type that OtherValue does not handle are refused as well.
            if (a.Length == 0 || OtherValue(a.GetValue(0), t.GetElementType()!) is not { } changed)
            {
                return false;
            }

            a.SetValue(changed, 0);
            return true;
        }

        if (v != null && IsCollection(t) && v is not string)
        {
            return AddTo(v);
        }

        if (t.IsValueType || t == typeof(string))
        {
            // A nullable value type that holds null ends here, since OtherValue has no arm for
            // null, and is reported as not dirtiable.
            if (f.IsInitOnly || OtherValue(v, t) is not { } other)
            {
                return false;
            }

            f.SetValue(null, other);
            return true;
        }

        // A reference: taken away, or given one where there was none.
        object? replacement = v != null ? null : Instance(t);
        // Instance found nothing to create, as for an interface without a usable implementation,
        // so the field would stay null.
        if (v == null && replacement == null)
        {
            return false;
        }

        f.SetValue(null, replacement);
        return true;
    }

    /// <summary>
    /// Gives a value different from the current one, or null for a type it does not know. To
    /// support another value type in static fields, add an arm below.
    /// </summary>
    private static object? OtherValue(object? v, Type t)
    {
        if (t == typeof(string))
        {
            // A null string counts as empty here and becomes "dirty".
            return (string?)v + "dirty";
        }

        // Integers wrap instead of throwing at their maximum. An enum moves to the next number, 2
        // to 3 for example, even if no member has that value.
        return v switch
        {
            bool b => !b,
            int i => unchecked(i + 7),
            uint u => unchecked(u + 7u),
            long l => unchecked(l + 7L),
            float x => x + 1.5f,
            double d => d + 1.5,
            Vector2 p => p + new Vector2(1, 2),
            Vector3 p => p + new Vector3(1, 2, 3),
            Enum e => Enum.ToObject(t, Convert.ToInt64(e) + 1),
            _ => null,
        };
    }

    /// <summary>
    /// Adds one item by reflection, since the element type is known only at run time. False means
    /// that no suitable method was found.
    /// </summary>
    private static bool AddTo(object collection)
    {
        var t = collection.GetType();
        var args = t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes;
        // The names cover lists, sets and dictionaries (Add), ConcurrentDictionary (TryAdd),
        // queues (Enqueue) and stacks (Push); the first that exists is used.
        foreach (var name in new[] { "Add", "TryAdd", "Enqueue", "Push" })
        {
            // Two type arguments are taken as key and value, one as the element. A type that is
            // not generic has no arguments and ends in false.
            var m = t.GetMethod(name, args.Length == 2 ? args : args.Take(1).ToArray());
            if (m != null && args.Length > 0)
            {
                // A key already present makes a dictionary's Add throw; the main test catches that
                // and lists the field.
                m.Invoke(collection, args.Length == 2 ? new[] { Instance(args[0]), Instance(args[1]) } : new[] { Instance(args[0]) });
                return true;
            }
        }

        return false;
    }

    /// <summary>Some instance of <paramref name="t"/>: a distinct string, a default value, a bare object or a do-nothing delegate.</summary>
    private static object? Instance(Type t)
    {
        if (t == typeof(string))
        {
            // Unique each time, so that it cannot collide with a key or set member already there.
            return "dirty-" + Guid.NewGuid().ToString("N");
        }

        if (t.IsValueType)
        {
            return Activator.CreateInstance(t);
        }

        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // Builds a lambda with the delegate's own parameters whose body is the default of its
            // return type, so any signature can be met without a handwritten method.
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        if (t == typeof(Type))
        {
            return typeof(StaticStateTests);
        }

        if (t.IsAbstract || t.IsInterface)
        {
            // An implementation of the engine's or the game's own, if there is one to make.
            var made = Checked.SelectMany(a => a.GetTypes())
                .FirstOrDefault(c => t.IsAssignableFrom(c) && !c.IsAbstract && !c.IsGenericTypeDefinition && c.GetConstructor(Type.EmptyTypes) != null);
            // Null when no concrete class with a public parameterless constructor fits; Dirty then
            // gives up on the field.
            return made == null ? null : Activator.CreateInstance(made);
        }

        // Private constructors are accepted. Without a parameterless one the object is made with
        // no constructor run and its fields zeroed, which is enough to make a null field non-null.
        return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
            ? Activator.CreateInstance(t, nonPublic: true)
            : RuntimeHelpers.GetUninitializedObject(t);
    }
}
