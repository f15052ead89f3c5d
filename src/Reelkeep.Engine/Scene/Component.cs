using System.Collections;

namespace Reelkeep.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once inside
/// instantiation; deferred while the object is inactive).</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active.</item>
/// <item><see cref="Start"/> once, at the first-frame point of the frame loop, before the first
/// <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/> every physics step, <see cref="Update"/> every frame,
/// <see cref="OnTriggerEnter"/> when a trigger overlap begins.</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active; <see cref="OnDestroy"/> at
/// destruction.</item>
/// </list>
/// Calls among components follow creation order, so runs are reproducible. An exception thrown by a hook is
/// logged as an error and the frame goes on.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] private SceneObject? sceneObject;
    [NonSerialized] private bool enabled = true;
    [NonSerialized] internal bool Awoken;
    [NonSerialized] internal bool Started;
    [NonSerialized] internal bool EnabledCalled;
    [NonSerialized] internal bool Destroyed;
    [NonSerialized] internal bool StartQueued;
    [NonSerialized] internal List<Coroutine>? Coroutines;
    [NonSerialized] internal HookMask Hooks;
    [NonSerialized] internal int CreationOrder;

    // Put aside on a parked pooled copy, waiting to be added to it again.
    [NonSerialized] internal bool Retired;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public override bool IsDestroyed => Destroyed || Retired || sceneObject == null || sceneObject.IsDestroyed;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Whether the component takes part in the frame; switching it calls the enable/disable hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject != null && !IsDestroyed)
            {
                sceneObject.Runtime?.RefreshEnabledState(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && sceneObject != null && !IsDestroyed && sceneObject.ActiveInHierarchy;

    internal Runtime? Runtime => sceneObject?.Runtime;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal bool IsAttached => sceneObject != null;

    internal void SetEnabledRaw(bool value) => enabled = value;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on a fresh copy right after its fields were copied from the template, before Awake.</summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    /// <summary>
    /// Makes ahead the storage a copy needs once in play (an effect's particle or trail buffer), and nothing else:
    /// called on a spare copy made before play, which runs no hook until its first spawn.
    /// </summary>
    protected internal virtual void ReserveStorage()
    {
    }

    /// <summary>
    /// Starts a timed routine: it runs at once up to its first wait. It survives disabling this component and
    /// ends when its scene object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var rt = Runtime;
        if (rt == null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive or destroyed.");
            return Coroutine.Finished;
        }

        return rt.Scheduler.Start(this, routine);
    }

    /// <summary>
    /// Starts a timed routine as <see cref="StartCoroutine"/> does, but gives no handle, so the scheduler reuses its
    /// storage: a routine object the caller resets and starts again allocates nothing once warmed up.
    /// </summary>
    public void StartRoutine(IEnumerator routine)
    {
        var rt = Runtime;
        if (rt == null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive or destroyed.");
            return;
        }

        rt.Scheduler.StartReusable(this, routine);
    }

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null && handle.Owner == this)
        {
            handle.Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (Coroutines == null)
        {
            return;
        }

        for (int i = Coroutines.Count - 1; i >= 0; i--)
        {
            Coroutines[i].Stop();
        }

        Coroutines.Clear();
    }

    /// <summary>Calls one of this component's own operations after <paramref name="delay"/> seconds of game time.</summary>
    public Coroutine ScheduleCall(Action call, float delay) => StartCoroutine(ScheduledCall(call, delay));

    private static IEnumerator ScheduledCall(Action call, float delay)
    {
        yield return new WaitForSeconds(delay);
        call();
    }

    /// <summary>
    /// Calls <paramref name="call"/> with this component after <paramref name="delay"/> seconds of game time, as a
    /// timed routine of this component (it survives disabling, ends with deactivation or destruction of the
    /// object). Gives no handle, so the routine's storage is reused and a steady stream of such calls (an arrow
    /// removing itself after a while) allocates nothing once warmed up; pass a static delegate.
    /// </summary>
    public void ScheduleCall<T>(Action<T> call, float delay)
        where T : Component
    {
        var rt = Runtime;
        if (rt == null || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{Name}' is inactive or destroyed.");
            return;
        }

        rt.Scheduler.StartCall(this, static (c, d) => ((Action<T>)d)((T)c), call, delay);
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);

    internal void StopOwnCoroutines() => StopAllCoroutines();
}
