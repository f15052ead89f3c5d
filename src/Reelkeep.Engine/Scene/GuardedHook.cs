namespace Reelkeep.Engine;

/// <summary>
/// The one way the frame loop calls a component's lifecycle hook: an exception thrown by the hook is logged and
/// the loop goes on with the next component. Each hook is a small struct, so that every call site compiles to a
/// direct call of the hook without a delegate in between (the frame update runs for thousands of components).
/// </summary>
internal static class GuardedHook
{
    public static void Call<THook>(Component c, THook hook)
        where THook : struct, IHookCall
    {
        try
        {
            hook.Invoke(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A host callback (such as drawing) under the same rule.</summary>
    public static void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

internal interface IHookCall
{
    void Invoke(Component c);
}

internal readonly struct AwakeHook : IHookCall
{
    public void Invoke(Component c) => c.Awake();
}

internal readonly struct EnableHook : IHookCall
{
    public void Invoke(Component c) => c.OnEnable();
}

internal readonly struct DisableHook : IHookCall
{
    public void Invoke(Component c) => c.OnDisable();
}

internal readonly struct StartHook : IHookCall
{
    public void Invoke(Component c) => c.Start();
}

internal readonly struct UpdateHook : IHookCall
{
    public void Invoke(Component c) => c.Update();
}

internal readonly struct FixedUpdateHook : IHookCall
{
    public void Invoke(Component c) => c.FixedUpdate();
}

internal readonly struct DestroyHook : IHookCall
{
    public void Invoke(Component c) => c.OnDestroy();
}

internal readonly struct QuitHook : IHookCall
{
    public void Invoke(Component c) => c.OnApplicationQuit();
}

internal readonly struct PauseHook(bool paused) : IHookCall
{
    public void Invoke(Component c) => c.OnApplicationPause(paused);
}

internal readonly struct TriggerEnterHook(Collider other) : IHookCall
{
    public void Invoke(Component c) => c.OnTriggerEnter(other);
}
