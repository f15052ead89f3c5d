namespace Reelkeep.Engine;

/// <summary>
/// The running scene and its frame loop. One frame, in this order:
/// advance the clock → first-frame hooks of components that joined since the last frame → fixed physics steps (physics-step hooks, then the simulation with its trigger
/// contacts) → first-frame hooks of new components → frame updates → routines waiting seconds or a frame →
/// tweens and delayed calls → drawing → routines waiting for the end of the frame → deferred destruction.
/// Objects and components added while the loop walks its lists join at the next safe point.
/// </summary>
public sealed class Runtime
{
    internal static Runtime? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<PendingDestroy> pendingDestroy = new();
    private readonly List<EngineObject> dueDestroy = new();
    private int creationCounter;
    private bool componentsDirty;
    private bool objectsDirty;

    // Destroyed entries still in the lists. Every walk skips them, so the lists are swept only once they make
    // up a good share: an arrow destroyed every frame then costs a sweep every few hundred frames, not each one.
    private int destroyedComponents;
    private int destroyedObjects;
    private bool shutDown;

    public Runtime()
    {
        Clock = new Clock();
        Scheduler = new CoroutineScheduler(this);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld(this);
        Pools = new TemplatePools(this);
        current = this;
    }

    /// <summary>The running scene; throws when no runtime has been started.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running: create a Runtime (or a HeadlessRunner) first.");

    public static bool HasCurrent => current != null;

    public Clock Clock { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Parked copies of templates spawned through <see cref="SceneObject.Spawn(SceneObject, Transform?)"/>.</summary>
    public TemplatePools Pools { get; }

    internal CoroutineScheduler Scheduler { get; }

    /// <summary>
    /// For a moment outside play (a level's start): the pools' spare copies (see <see cref="TemplatePools.ReserveHeadroom"/>)
    /// and, likewise over the most so far, room in the tweens' and the routines' reused storage, in the render
    /// lists and in the physics world's tables (<see cref="PhysicsWorld.ReserveHeadroom"/>), so that play a little
    /// busier than any before it makes none of these in the middle of a fight.
    /// Storage only: nothing runs and nothing draws a random number.
    /// </summary>
    public void ReserveHeadroom()
    {
        Pools.ReserveHeadroom();
        Tweens.ReserveHeadroom();
        Scheduler.ReserveHeadroom();
        RenderLists.ReserveHeadroom();
        Physics.ReserveHeadroom();
    }

    /// <summary>Called at the drawing point of every frame by the host (nothing in headless runs).</summary>
    public Action? Draw { get; set; }

    /// <summary>Bumped whenever the hierarchy changes (parenting, sibling order, creation, destruction).</summary>
    public int HierarchyVersion { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Live scene objects (not destroyed), in creation order.</summary>
    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in objects)
            {
                if (!o.IsDestroyed && !o.Parked)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int FrameCount => Clock.FrameCount;

    public bool IsInFrame { get; private set; }

    // ---- Frame loop ------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time: <see cref="Clock.StepsPerFrame"/> whole
    /// frames of that length, drawn once after the last. The count is read once, so a change takes effect on the
    /// next frame.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        int steps = Math.Max(1, Clock.StepsPerFrame);
        for (int i = 1; i < steps; i++)
        {
            Step(realDeltaSeconds, draw: false);
        }

        Step(realDeltaSeconds, draw: true);
    }

    private void Step(float realDeltaSeconds, bool draw)
    {
        if (shutDown)
        {
            throw new InvalidOperationException("This runtime has been shut down.");
        }

        current = this;
        IsInFrame = true;
        // Each phase's bytes are counted while FrameAllocations is on; off, a phase costs a test of its flag.
        try
        {
            long m = FrameAllocations.Mark();
            Clock.Advance(realDeltaSeconds);
            FrameAllocations.BeginFrame(Clock.FrameCount);
            Audio.Output.Update(Clock.UnscaledDeltaTime);
            FrameAllocations.Phase("clock and audio", m);

            // Components that joined after last frame's first-frame point get that hook before their first
            // physics step, not only before their first frame update.
            m = FrameAllocations.Mark();
            RunStarts();
            FrameAllocations.Phase("first-frame hooks", m);
            m = FrameAllocations.Mark();
            RunFixedSteps();
            FrameAllocations.Phase("physics steps", m);
            m = FrameAllocations.Mark();
            RunStarts();
            FrameAllocations.Phase("first-frame hooks", m);
            m = FrameAllocations.Mark();
            RunUpdates();
            FrameAllocations.Phase("frame updates", m);
            m = FrameAllocations.Mark();
            Scheduler.ResumeFrameWaits();
            FrameAllocations.Phase("routines and calls", m);
            m = FrameAllocations.Mark();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            FrameAllocations.Phase("tweens", m);
            if (draw && Draw != null)
            {
                m = FrameAllocations.Mark();
                GuardedHook.Call(Draw);
                FrameAllocations.Phase("drawing", m);
            }

            m = FrameAllocations.Mark();
            Scheduler.ResumeEndOfFrame();
            FrameAllocations.Phase("end of frame routines", m);
            m = FrameAllocations.Mark();
            RunDeferredDestruction();
            FrameAllocations.Phase("deferred destruction", m);
            m = FrameAllocations.Mark();
            Compact();
            FrameAllocations.Phase("compaction", m);
        }
        finally
        {
            IsInFrame = false;
            Input.EndFrame();
        }
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        // A small tolerance keeps a 1/50 s step from being lost to float rounding of the accumulator.
        while (Clock.FixedAccumulator >= step - 1e-6f)
        {
            Clock.FixedAccumulator -= step;
            Clock.InFixedStep = true;
            try
            {
                int n = fixedList.Count;
                for (int i = 0; i < n; i++)
                {
                    var c = fixedList[i];
                    if (c.Started && c.EnabledCalled && c.Enabled && !c.Destroyed)
                    {
                        GuardedHook.Call(c, new FixedUpdateHook());
                    }
                }

                if (FrameAllocations.On)
                {
                    long m = FrameAllocations.Enter();
                    Physics.Step(step);
                    FrameAllocations.Leave("physics", null, m);
                }
                else
                {
                    Physics.Step(step);
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    private void RunStarts()
    {
        // Components created by a first-frame hook get theirs in the same pass.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var c in startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    // Waits for its next enabling.
                    continue;
                }

                c.Started = true;
                if ((c.Hooks & HookMask.Start) != 0)
                {
                    GuardedHook.Call(c, new StartHook());
                }
            }
        }

        startBatch.Clear();
    }

    private void RunUpdates()
    {
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updateList[i];
            if (c.Started && c.EnabledCalled && c.Enabled && !c.Destroyed)
            {
                GuardedHook.Call(c, new UpdateHook());
            }
        }
    }

    private void RunDeferredDestruction()
    {
        if (pendingDestroy.Count == 0)
        {
            return;
        }

        double now = Clock.GameTime;
        dueDestroy.Clear();
        int w = 0;
        for (int i = 0; i < pendingDestroy.Count; i++)
        {
            var p = pendingDestroy[i];
            if (p.Due <= now + 1e-6)
            {
                // A pooled copy parked and spawned again since is another object now: not this one's to destroy.
                if (IncarnationOf(p.Target) == p.Incarnation)
                {
                    dueDestroy.Add(p.Target);
                }
            }
            else
            {
                pendingDestroy[w++] = p;
            }
        }

        pendingDestroy.RemoveRange(w, pendingDestroy.Count - w);
        foreach (var t in dueDestroy)
        {
            SceneObject.DestroyImmediate(t);
        }

        dueDestroy.Clear();
    }

    private void Compact()
    {
        if (componentsDirty && destroyedComponents > Math.Max(256, components.Count / 8))
        {
            destroyedComponents = 0;
            components.RemoveAll(static c => c.Destroyed);
            updateList.RemoveAll(static c => c.Destroyed);
            fixedList.RemoveAll(static c => c.Destroyed);
            componentsDirty = false;
        }

        if (objectsDirty && destroyedObjects > Math.Max(256, objects.Count / 8))
        {
            destroyedObjects = 0;
            // A parked copy stays: it is spawned again without registering anew.
            objects.RemoveAll(static o => o.IsGone);
            objectsDirty = false;
        }
    }

    // ---- Application notifications ---------------------------------------------------------------------

    /// <summary>Tells every active component that the application was paused (true) or resumed (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        current = this;
        foreach (var c in components.ToArray())
        {
            if ((c.Hooks & HookMask.Pause) != 0 && !c.Destroyed && c.IsActiveAndEnabled)
            {
                GuardedHook.Call(c, new PauseHook(paused));
            }
        }
    }

    /// <summary>Tells every active component that the application quits, then writes pending preferences.</summary>
    public void SendApplicationQuit()
    {
        current = this;
        foreach (var c in components.ToArray())
        {
            if ((c.Hooks & HookMask.Quit) != 0 && !c.Destroyed && c.IsActiveAndEnabled)
            {
                GuardedHook.Call(c, new QuitHook());
            }
        }

        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Delivers a trigger-contact-begin to every enabled component of <paramref name="target"/>.</summary>
    internal void DispatchTriggerEnter(SceneObject target, Collider other)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & HookMask.Trigger) != 0 && c.IsActiveAndEnabled)
            {
                GuardedHook.Call(c, new TriggerEnterHook(other));
            }
        }
    }

    // ---- Queries --------------------------------------------------------------------------------------

    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed && !c.Retired && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.Destroyed && !c.Retired && c.SceneObject.ActiveInHierarchy)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>Every live component of the scene in creation order, active or not (for hosts and tools); parked pooled copies are not in the scene.</summary>
    public void GetAllComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    // ---- Registration and lifecycle --------------------------------------------------------------------

    internal void RegisterObject(SceneObject o)
    {
        objects.Add(o);
        HierarchyVersion++;
    }

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        HierarchyVersion++;
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        HierarchyVersion++;
    }

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void NotifyHierarchyChanged() => HierarchyVersion++;

    /// <summary>Registers a component; with <paramref name="wake"/> its creation hooks run now if its object is active.</summary>
    internal void RegisterComponent(Component c, bool wake)
    {
        if (c is Transform)
        {
            return;
        }

        c.Hooks = HookMasks.For(c.GetType());
        c.CreationOrder = creationCounter++;
        components.Add(c);
        if ((c.Hooks & HookMask.Update) != 0)
        {
            updateList.Add(c);
        }

        if ((c.Hooks & HookMask.FixedUpdate) != 0)
        {
            fixedList.Add(c);
        }

        if (wake && c.SceneObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    private void Wake(Component c)
    {
        if (!c.Awoken && !c.IsDestroyed)
        {
            c.Awoken = true;
            GuardedHook.Call(c, new AwakeHook());
        }

        RefreshEnabledState(c);
    }

    /// <summary>Calls OnEnable or OnDisable when the component's enabled-and-active state changed.</summary>
    internal void RefreshEnabledState(Component c)
    {
        if (c is Transform || c.Destroyed)
        {
            return;
        }

        bool shouldBeOn = c.Enabled && c.SceneObject.ActiveInHierarchy && c.Awoken;
        if (shouldBeOn == c.EnabledCalled)
        {
            return;
        }

        c.EnabledCalled = shouldBeOn;
        if (shouldBeOn)
        {
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }

            GuardedHook.Call(c, new EnableHook());
        }
        else
        {
            GuardedHook.Call(c, new DisableHook());
        }
    }

    /// <summary>Applies a change of hierarchy activation to <paramref name="root"/> and its subtree.</summary>
    internal void SetHierarchyActive(SceneObject root, bool active)
    {
        if (root.ActiveInHierarchy == active)
        {
            return;
        }

        if (active)
        {
            Activate(root);
        }
        else
        {
            Deactivate(root);
        }
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        o.SetActiveInHierarchyFlag(true);
        // The live list, walked by index: a hook may add components to this object (they wake as they are
        // added, and Wake passes over them here).
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform)
            {
                continue;
            }

            if (!o.ActiveInHierarchy)
            {
                return;
            }

            Wake(c);
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            Activate(children[i].SceneObject);
        }
    }

    internal void Deactivate(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        o.SetActiveInHierarchyFlag(false);
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform)
            {
                continue;
            }

            c.StopOwnCoroutines();
            RefreshEnabledState(c);
        }

        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Deactivate(children[i].SceneObject);
        }
    }

    /// <summary>Wakes a freshly cloned hierarchy: creation hooks object by object, depth first.</summary>
    internal void WakeClonedHierarchy(SceneObject root)
    {
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        var list = root.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Transform)
            {
                if (!root.ActiveInHierarchy)
                {
                    return;
                }

                Wake(list[i]);
            }
        }

        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            WakeClonedHierarchy(children[i].SceneObject);
        }
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        pendingDestroy.Add(new PendingDestroy(target, Clock.GameTime + MathF.Max(0f, delay), IncarnationOf(target)));
    }

    private static int IncarnationOf(EngineObject target) => target switch
    {
        SceneObject so => so.Incarnation,
        Component c => c.SceneObject.Incarnation,
        _ => 0,
    };

    /// <summary>Creation hooks of a component put back on a reused pooled copy, as for one just added.</summary>
    internal void ReviveComponent(Component c)
    {
        if (c.SceneObject.ActiveInHierarchy)
        {
            Wake(c);
        }
    }

    internal void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        // Disable hooks run while the hierarchy is still intact.
        if (o.ActiveInHierarchy)
        {
            Deactivate(o);
        }

        DestroySubtree(o);
        o.Transform.DetachForDestroy();
        HierarchyVersion++;
    }

    private void DestroySubtree(SceneObject o)
    {
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroySubtree(children[i].SceneObject);
        }

        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.Destroyed)
            {
                continue;
            }

            c.StopOwnCoroutines();
            if (c.Awoken)
            {
                GuardedHook.Call(c, new DestroyHook());
            }

            c.Destroyed = true;
            destroyedComponents++;
        }

        if (o.Spare != null)
        {
            foreach (var c in o.Spare)
            {
                c.Destroyed = true;
                if (c.IsAttached)
                {
                    // Registered once: the runtime's lists still hold it. One made ahead was never in them.
                    destroyedComponents++;
                }
            }

            o.Spare.Clear();
        }

        o.MarkDestroyed();
        destroyedObjects++;
        componentsDirty = true;
        objectsDirty = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        c.StopOwnCoroutines();
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            GuardedHook.Call(c, new DisableHook());
        }

        if (c.Awoken)
        {
            GuardedHook.Call(c, new DestroyHook());
        }

        c.Destroyed = true;
        destroyedComponents++;
        c.SceneObject.ComponentList.Remove(c);
        componentsDirty = true;
    }

    /// <summary>Ends this runtime: no quit notification, no hooks; used by the reset point.</summary>
    internal void Shutdown()
    {
        shutDown = true;
        Scheduler.Clear();
        Tweens.Clear();
        if (current == this)
        {
            current = null;
        }
    }

    private readonly record struct PendingDestroy(EngineObject Target, double Due, int Incarnation);
}
