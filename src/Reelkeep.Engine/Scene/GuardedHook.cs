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
        if (FrameAllocations.On)
        {
            CallCounted(c, hook);
            return;
        }

        try
        {
            hook.Invoke(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static void CallCounted<THook>(Component c, THook hook)
        where THook : struct, IHookCall
    {
        long mark = FrameAllocations.Enter();
        try
        {
            hook.Invoke(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            FrameAllocations.Leave(hook.Name, c.GetType(), mark);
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
    /// <summary>The hook's name, for <see cref="FrameAllocations"/>.</summary>
    string Name { get; }

    void Invoke(Component c);
}

internal readonly struct AwakeHook : IHookCall
{
    public string Name => "Awake";

    public void Invoke(Component c) => c.Awake();
}

internal readonly struct EnableHook : IHookCall
{
    public string Name => "OnEnable";

    public void Invoke(Component c) => c.OnEnable();
}

internal readonly struct DisableHook : IHookCall
{
    public string Name => "OnDisable";

    public void Invoke(Component c) => c.OnDisable();
}

internal readonly struct StartHook : IHookCall
{
    public string Name => "Start";

    public void Invoke(Component c) => c.Start();
}

internal readonly struct UpdateHook : IHookCall
{
    public string Name => "Update";

    public void Invoke(Component c) => c.Update();
}

internal readonly struct FixedUpdateHook : IHookCall
{
    public string Name => "FixedUpdate";

    public void Invoke(Component c) => c.FixedUpdate();
}

internal readonly struct DestroyHook : IHookCall
{
    public string Name => "OnDestroy";

    public void Invoke(Component c) => c.OnDestroy();
}

internal readonly struct QuitHook : IHookCall
{
    public string Name => "OnApplicationQuit";

    public void Invoke(Component c) => c.OnApplicationQuit();
}

internal readonly struct PauseHook(bool paused) : IHookCall
{
    public string Name => "OnApplicationPause";

    public void Invoke(Component c) => c.OnApplicationPause(paused);
}

internal readonly struct TriggerEnterHook(Collider other) : IHookCall
{
    public string Name => "OnTriggerEnter";

    public void Invoke(Component c) => c.OnTriggerEnter(other);
}
