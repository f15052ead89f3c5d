using System.Collections.Concurrent;
using System.Reflection;

namespace Reelkeep.Engine.UI;

/// <summary>
/// A list of callbacks without arguments set up in the scene and called in the order they were added. An
/// entry names a component and one of its operations, or holds a delegate; copies of a template aim both
/// kinds at the copied components. A callback whose component is destroyed is skipped; an exception in one
/// callback is logged and the others still run.
/// </summary>
public sealed class SceneEvent
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public List<SceneEventEntry> Entries = new();

    public int Count => Entries.Count;

    /// <summary>Adds a call of <paramref name="methodName"/> (public or not, no arguments) on <paramref name="target"/>.</summary>
    public SceneEvent AddPersistent(Component target, string methodName)
    {
        if (FindMethod(target.GetType(), methodName) == null)
        {
            throw new ArgumentException($"{target.GetType().Name} has no operation '{methodName}' without arguments.", nameof(methodName));
        }

        Entries.Add(new SceneEventEntry { Target = target, MethodName = methodName });
        return this;
    }

    public SceneEvent AddListener(Action callback)
    {
        Entries.Add(new SceneEventEntry { Callback = callback });
        return this;
    }

    /// <summary>Removes the first entry holding this delegate.</summary>
    public void RemoveListener(Action callback)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Callback == callback)
            {
                Entries.RemoveAt(i);
                return;
            }
        }
    }

    public void Invoke()
    {
        // Entries added by a callback wait for the next invocation.
        int n = Entries.Count;
        for (int i = 0; i < n && i < Entries.Count; i++)
        {
            var e = Entries[i];
            try
            {
                if (e.Callback != null)
                {
                    if (e.Callback.Target is EngineObject owner && owner.IsDestroyed)
                    {
                        continue;
                    }

                    e.Callback();
                }
                else if (e.Target.IsAlive() && e.MethodName != null)
                {
                    Resolve(e)?.Invoke();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    private static Action? Resolve(SceneEventEntry e)
    {
        if (e.Bound != null && ReferenceEquals(e.BoundTarget, e.Target))
        {
            return e.Bound;
        }

        var m = FindMethod(e.Target!.GetType(), e.MethodName!);
        if (m == null)
        {
            Log.Error($"SceneEvent: {e.Target.GetType().Name} has no operation '{e.MethodName}'.");
            return null;
        }

        e.Bound = (Action)m.CreateDelegate(typeof(Action), e.Target);
        e.BoundTarget = e.Target;
        return e.Bound;
    }

    private static MethodInfo? FindMethod(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    });
}
