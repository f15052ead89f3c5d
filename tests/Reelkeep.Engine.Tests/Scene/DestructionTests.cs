/*
 * Checks when destroyed objects and components go, which hooks run on the way, and how
 * re-parenting changes pose and activation. Most tests start from Family, a parent and child with
 * a Probe each, and read the hook order from the static Probe.Trace. The constructor clears that
 * trace for each test, and Take empties it between phases so that an assertion sees only the hooks
 * since then.
 */
namespace Reelkeep.Engine.Tests.Scene;

public sealed class DestructionTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s turn the delays below into frame counts.
    /// </summary>
    private readonly HeadlessRunner runner = new(frameTime: 0.1f);

    public DestructionTests() => Probe.Trace.Clear();

    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Creating the probes already writes their Awake and OnEnable to the trace, so a test that
    /// compares the whole trace must take it first.
    /// </summary>
    private static (SceneObject Parent, Probe ParentProbe, Probe ChildProbe) Family()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        var pp = parent.AddComponent<Probe>();
        var cp = child.AddComponent<Probe>();
        return (parent, pp, cp);
    }

    /// <summary>
    /// With 0.1 s frames a delay of 0.35 s is not over after 3 frames (0.3 s) but is after 4 (0.4
    /// s). A delay of 0 still leaves the object alive until a frame has run.
    /// </summary>
    public static TheoryData<float, int, int> Timings => new()
    {
        // delay, frames stepped, destroyed after that many frames?
        { 0f, 0, 0 },
        { 0f, 1, 1 },
        { 0.35f, 3, 0 },
        { 0.35f, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Destroy_waits_for_the_end_of_the_frame_or_the_delay(float delay, int frames, int destroyed)
    {
        var (parent, _, child) = Family();

        SceneObject.Destroy(parent, delay);
        runner.Step(frames);

        Assert.Equal(destroyed == 1, parent.IsDestroyed);
        // Only the parent was passed to Destroy; the child's component must go with it.
        Assert.Equal(destroyed == 1, child.IsNullOrDestroyed());
    }

    [Fact]
    public void Destroy_immediate_runs_disable_then_destroy_hooks_children_included_and_leaves_no_trace()
    {
        var (parent, _, child) = Family();
        runner.Step();
        Probe.Take();

        SceneObject.DestroyImmediate(parent);

        // Disabling runs from the parent down, destroying from the child up, so a parent's
        // OnDestroy comes after its children's.
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable", "Child.OnDestroy", "Parent.OnDestroy" }, Probe.Take());
        Assert.True(child.IsNullOrDestroyed());
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
        Assert.Empty(runner.Runtime.Roots);
        // Another frame shows that no hook of the dead objects is still queued.
        runner.Step();
        Assert.Empty(Probe.Take());
        Assert.Equal(0, runner.Runtime.LiveObjectCount);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_the_idiom_covers_null_and_destroyed()
    {
        var (parent, probe, _) = Family();
        SceneObject.Destroy(probe);
        // The request alone removes nothing; the component is found until the frame ends.
        Assert.Same(probe, parent.GetComponent<Probe>());

        runner.Step();

        Assert.Null(parent.GetComponent<Probe>());
        Assert.True(parent.IsAlive());
        Assert.False(probe.IsAlive());
        Assert.True(((EngineObject?)null).IsNullOrDestroyed());
        // Destroying twice, or a destroyed object, is harmless.
        SceneObject.Destroy(probe);
        SceneObject.DestroyImmediate(probe);
    }

    [Fact]
    public void Re_parenting_keeps_or_resets_the_world_pose_and_moves_activation_with_the_new_parent()
    {
        var (parent, _, child) = Family();
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var other = new SceneObject("Other");
        other.Transform.Position = new System.Numerics.Vector3(0, 0, 3);
        other.SetActive(false);

        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), child.Transform.Position);
        // The child was not switched off itself; it is inactive because its new parent is.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.Contains("Child.OnDisable", Probe.Take());

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local pose kept: (5, 0, -3) under Other becomes (5, 0, -3) under Parent at (5, 0, 0).
        Assert.Equal(new System.Numerics.Vector3(5, 0, -3), child.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(10, 0, -3), child.Transform.Position);
        Assert.True(child.SceneObject.ActiveInHierarchy);
        // The child is under this parent again, so the call would close a loop in the hierarchy
        // and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
