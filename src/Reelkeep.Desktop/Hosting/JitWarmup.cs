using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Reelkeep.Desktop;

/// <summary>
/// Compiles the game's own methods on a background thread while the window opens and the menu shows. The game
/// runs with tiered compilation off (every method optimised at once), so each method costs its full compilation
/// the first time it runs: the first frame of a level runs a few dozen for the first time and took 40–50 ms of
/// compilation under the software renderer. Compiled here first, they are ready when play starts. Nothing of
/// the game runs on this thread (no static constructor, no draw from the random generator): it only compiles.
/// </summary>
internal static class JitWarmup
{
    private static Thread? thread;
    private static volatile bool done;
    private static int methods;
    private static long elapsedMs;

    /// <summary>Whether the compilation has finished, with how many methods this thread compiled and in how long.</summary>
    public static (bool Done, int Methods, long Milliseconds) Progress => (done, methods, elapsedMs);

    /// <summary>The thread compiling, once started.</summary>
    internal static Thread? Thread => thread;

    /// <summary>Starts compiling the gameplay, engine and drawing code, in that order; once per process.</summary>
    public static void Start()
    {
        if (thread != null)
        {
            return;
        }

        var assemblies = new[] { typeof(Game.GameManager).Assembly, typeof(Engine.Runtime).Assembly, typeof(JitWarmup).Assembly };
        thread = new Thread(() => Compile(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Compilation warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// Compiles, on a thread of the pool, the field copies of the templates play spawns (towers, enemies,
    /// arrows, coins): the first copy of each would compile them in the first frames of the first level.
    /// Only reads the templates, which nothing changes once the scene is built.
    /// </summary>
    public static Task PrepareSpawnedTemplates()
    {
        var a = Game.AssetsConfiguration.instance;
        var templates = new List<Engine.SceneObject>();
        foreach (Engine.Component? c in new Engine.Component?[] { a?.Tower_Template, a?.EnemyHeavy_Template, a?.EnemyMedium_Template, a?.EnemyQuick_Template, a?.BaseProjectile_Template, a?.DoubleProjectile_Template, a?.TripleProjectile_Template })
        {
            if (c != null)
            {
                templates.Add(c.SceneObject);
            }
        }

        if (a?.UICoinTemplate != null)
        {
            templates.Add(a.UICoinTemplate);
        }

        return Task.Run(() =>
        {
            foreach (var t in templates)
            {
                try
                {
                    Engine.TemplatePools.Prepare(t);
                }
                catch (Exception)
                {
                    // Compiled at the first spawn instead, as without the warm-up.
                }
            }
        });
    }

    private static void Compile(Assembly[] assemblies)
    {
        var clock = Stopwatch.StartNew();
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            catch (Exception)
            {
                continue;
            }

            foreach (var type in types)
            {
                // Generic code is compiled per instantiation, which only running it names.
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(all))
                {
                    Prepare(method);
                }

                foreach (var ctor in type.GetConstructors(all))
                {
                    if (!ctor.IsStatic)
                    {
                        Prepare(ctor);
                    }
                }
            }
        }

        methods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        elapsedMs = clock.ElapsedMilliseconds;
        done = true;
    }

    private static void Prepare(MethodBase method)
    {
        // Only methods with a body of their own (reading the body to find out would allocate its whole IL).
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }

        try
        {
            // Without an entry point of its own yet (virtual methods: every hook override, every routine's
            // step), the method is passed over by PrepareMethod: asking for its address makes one.
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception)
        {
            // Left to be compiled when it first runs, as without the warm-up: a warm-up must never end the game.
        }
    }
}
