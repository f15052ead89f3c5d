/*
 * Checks the order in which the engine calls a component's hooks: on creation, within a frame, and
 * when objects are disabled, created or destroyed in mid-frame. Make adds a Probe, the runner
 * steps whole frames, and Probe.Take returns the hooks recorded since the last call and empties
 * the trace. Expected arrays therefore cover one phase at a time, and a Take with no assertion
 * just drops the set-up hooks. The OnUpdate and OnStart callbacks of a Probe let a test act from
 * inside a frame.
 */
namespace Reelkeep.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    // 1/50 s frames: exactly one physics step per frame at the default fixed step.
    private readonly HeadlessRunner runner = new(frameTime: 0.02f);

    public LifecycleTests() => Probe.Trace.Clear();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Puts the probe on the given object, or on a new one when none is given. The name is set
    /// before AddComponent because Awake runs inside that call and writes the name to the trace.
    /// </summary>
    private static Probe Make(string name, SceneObject? on = null)
    {
        var so = on ?? new SceneObject(name);
        so.Name = name;
        return so.AddComponent<Probe>();
    }

    [Fact]
    public void A_new_component_wakes_at_once_and_gets_its_first_frame_hook_before_any_step_or_update()
    {
        Make("A");
        Assert.Equal(new[] { "A.Awake", "A.OnEnable" }, Probe.Take());

        runner.Step();
        Assert.Equal(new[] { "A.Start", "A.FixedUpdate", "A.Update" }, Probe.Take());

        runner.Step();
        Assert.Equal(new[] { "A.FixedUpdate", "A.Update" }, Probe.Take());
    }

    [Fact]
    public void Creation_hooks_wait_while_the_object_is_inactive()
    {
        var parent = new SceneObject("Parent");
        parent.SetActive(false);
        var child = new SceneObject("Child");
        // Put under the inactive parent before the probe is added; otherwise Awake and OnEnable
        // would already have run.
        child.Transform.SetParent(parent.Transform);
        Make("Child", child);

        runner.Step(2);
        Assert.Empty(Probe.Take());
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Activation runs Awake and OnEnable inside the SetActive call, while Start waits for the
        // next frame.
        Assert.Equal(new[] { "Child.Awake", "Child.OnEnable" }, Probe.Take());
        runner.Step();
        Assert.Equal(new[] { "Child.Start", "Child.FixedUpdate", "Child.Update" }, Probe.Take());
    }

    [Fact]
    public void Objects_created_and_destroyed_during_a_frame_join_and_leave_at_safe_points()
    {
        var a = Make("A");
        var b = Make("B");
        runner.Step();
        Probe.Take();

        Probe? late = null;
        a.OnUpdate = p =>
        {
            // The callback runs every frame; this guard keeps the second frame from making another
            // Late and spoiling the trace.
            if (late == null)
            {
                late = Make("Late");
                SceneObject.Destroy(b.SceneObject);
            }
        };

        runner.Step();
        // B still updates in the frame it is destroyed; Late wakes at once but first updates next frame.
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "A.Update", "Late.Awake", "Late.OnEnable", "B.Update", "B.OnDisable", "B.OnDestroy" }, Probe.Take());
        Assert.True(b.IsNullOrDestroyed());

        runner.Step();
        // Late.Start comes ahead of every FixedUpdate, including that of the older A.
        Assert.Equal(new[] { "Late.Start", "A.FixedUpdate", "Late.FixedUpdate", "A.Update", "Late.Update" }, Probe.Take());
    }

    [Fact]
    public void Disabling_stops_updates_and_start_runs_once_across_re_enabling()
    {
        var a = Make("A");
        a.Enabled = false;
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A.OnDisable" }, Probe.Take());
        runner.Step();
        Assert.Empty(Probe.Take());

        a.Enabled = true;
        runner.Step();
        // Off and on with no frame between: both hooks still run at once, and neither Awake nor
        // Start is repeated.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        runner.Step();

        Assert.Equal(new[] { "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.OnDisable", "A.OnEnable", "A.FixedUpdate", "A.Update" }, Probe.Take());
    }

    [Fact]
    public void Components_made_by_a_first_frame_hook_start_in_the_same_frame_and_a_failing_hook_does_not_stop_the_frame()
    {
        var a = Make("A");
        a.OnStart = _ => Make("Spawned");
        var bad = Make("Bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Log.ExpectError("boom");
        // Made after Bad, so its Update in the trace shows that the frame went on past the
        // exception.
        var c = Make("C");
        Log.StartCapture();
        Probe.Take();

        runner.Step();

        var trace = Probe.Take();
        Assert.Contains("Spawned.Start", trace);
        // IndexOf gives -1 for a missing entry, which would pass this comparison; the Contains
        // above rules that out for Spawned.Start.
        Assert.True(Array.IndexOf(trace, "Spawned.Start") < Array.IndexOf(trace, "A.Update"));
        Assert.Contains("C.Update", trace);
        Assert.Contains(Log.CapturedMessages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void Hierarchy_queries_see_inactive_children_only_when_asked_and_the_scene_search_sees_active_ones_only()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        var probe = Make("Hidden", hidden);
        // Only the child is switched off and the root stays active, so a null result below is due
        // to the child's own state.
        hidden.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(SceneObject.FindObjectOfType<Probe>());

        hidden.SetActive(true);
        Assert.Same(probe, SceneObject.FindObjectOfType<Probe>());
    }
}
