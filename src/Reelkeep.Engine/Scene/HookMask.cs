/*
 * Finds by reflection which of six hooks a component type overrides and caches the answer per type
 * as a bit mask. Runtime stores the mask when a component registers, fills its update lists from
 * it and tests it before the other calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Reelkeep.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Start = 4,
    Pause = 8,
    Quit = 16,
    Trigger = 32,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static HookMask Compute(Type t)
    {
        // A type that overrides Update and Start ends with 1 | 4 = 5.
        var mask = HookMask.None;
        if (Overrides(t, "Update"))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(t, "FixedUpdate"))
        {
            mask |= HookMask.FixedUpdate;
        }

        if (Overrides(t, "Start"))
        {
            mask |= HookMask.Start;
        }

        if (Overrides(t, "OnApplicationPause"))
        {
            mask |= HookMask.Pause;
        }

        if (Overrides(t, "OnApplicationQuit"))
        {
            mask |= HookMask.Quit;
        }

        if (Overrides(t, "OnTriggerEnter"))
        {
            mask |= HookMask.Trigger;
        }

        return mask;
    }

    private static bool Overrides(Type t, string name)
    {
        // DeclaredOnly limits each lookup to one type, so the walk up is what finds an override
        // inherited from an intermediate class.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that only hides the hook or shares its name has a different base definition
            // and does not count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
