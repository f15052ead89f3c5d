/*
 * Runs the scene helper components in a headless engine: one that follows a target, one that holds
 * its world rotation, one that strips colliders and one that copies physics components between
 * hierarchies by object name. Each test opens a HeadlessRunner before it creates any object, then
 * either steps frames or calls the component's method directly and reads the transforms and
 * components back. The copy tests also start log capture before copying, because they check the
 * messages afterwards. Ragdolls supplies the source and target hierarchies for two of them.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Util;

public class SceneUtilityTests
{
    /// <summary>
    /// The tolerance is a parameter because smooth following only approaches its goal; those checks
    /// pass 0.01.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static SceneObject Child(string name, SceneObject parent, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The follower starts at (3, 2, 0) from the target, and the expected positions in both follow
    /// tests come from that offset. No frame runs here, so a test can still change settings before
    /// the offset is taken.
    /// </summary>
    private static (SceneObject target, FollowGO follower) FollowSetup(bool smooth)
    {
        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(1, 0, 0);
        var follower = new SceneObject("follower");
        follower.Transform.Position = new Vector3(4, 2, 0);
        var f = follower.AddComponent<FollowGO>();
        f.followGO = target.Transform;
        f.smooth = smooth;
        return (target, f);
    }

    [Fact]
    public void FollowGO_snaps_to_the_first_frame_offset_and_pauses_on_Follow()
    {
        using var run = new HeadlessRunner();
        var (target, f) = FollowSetup(smooth: false);
        f.SetMoveOffset(new Vector3(9, 9, 9)); // replaced by the placed offset on the first frame
        run.Step();
        Near(new Vector3(4, 2, 0), f.Transform.Position);

        // The recorded offset (3, 2, 0) is added to the new target position: (10 + 3, 0 + 2, -5).
        target.Transform.Position = new Vector3(10, 0, -5);
        run.Step();
        Near(new Vector3(13, 2, -5), f.Transform.Position);

        // Follow is a toggle: this call stops the following, so five frames with the target at the
        // origin must leave the follower where it is.
        f.Follow();
        target.Transform.Position = new Vector3(0, 0, 0);
        run.Step(5);
        Near(new Vector3(13, 2, -5), f.Transform.Position);

        // The second call resumes the following. The target is still at the origin, so the
        // position equals the offset set next.
        f.Follow();
        f.SetMoveOffset(new Vector3(0, 1, 0)); // after the first frame an offset sticks
        run.Step();
        Near(new Vector3(0, 1, 0), f.Transform.Position);
    }

    [Fact]
    public void FollowGO_smooth_closes_in_without_overshooting_and_switches_target()
    {
        using var run = new HeadlessRunner();
        var (target, f) = FollowSetup(smooth: true);
        // This frame records the offset while the follower stands at x = 4. Moving the target
        // before it would change the offset and the goal of 14.
        run.Step();
        target.Transform.Position = new Vector3(11, 0, 0); // wants the follower at x = 14

        float lastX = 4f;
        run.Step();
        // After one frame the follower must have moved but not arrived, which tells smoothing
        // apart from a snap.
        Assert.InRange(f.Transform.Position.X, 4.01f, 13.9f);
        // Each frame may only bring x closer to 14 or leave it there. Stepping back or passing 14
        // fails at once, with the frame in the message.
        for (int i = 0; i < 120; i++)
        {
            run.Step();
            float x = f.Transform.Position.X;
            Assert.True(x >= lastX && x <= 14f, $"frame {i}: {lastX} -> {x}");
            lastX = x;
        }

        Near(new Vector3(14, 2, 0), f.Transform.Position, 0.01f);

        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 0, 20);
        // The offset from the first frame survives the switch: (0, 0, 20) + (3, 2, 0). Taking a
        // new offset at this moment would leave the follower where it was.
        f.SetNewTarget(other.Transform);
        run.StepSeconds(3f);
        Near(new Vector3(3, 2, 20), f.Transform.Position, 0.01f);
    }

    /// <summary>
    /// Adds a fixed turn on two axes each frame, whatever the frame time, so the parent's rotation
    /// builds up with the number of steps.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= EngineMath.Euler(3, 10, 0);
    }

    [Fact]
    public void FreeRotateHandle_keeps_its_world_rotation_under_a_rotating_parent()
    {
        using var run = new HeadlessRunner();
        var parent = new SceneObject("parent");
        parent.AddComponent<Spinner>(); // updates before the handle, as a parent's animation would
        var handle = Child("handle", parent);
        handle.Transform.LocalRotation = EngineMath.Euler(0, 0, 30);
        handle.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Read before the component is added, while the parent is still unturned, so this is 30
        // degrees about z.
        var held = handle.Transform.Rotation;
        var h = handle.AddComponent<FreeRotateHandle>();

        run.Step(20);
        // The absolute dot treats q and -q as equal, and this limit allows about half a degree of
        // drift.
        Assert.True(MathF.Abs(Quaternion.Dot(held, handle.Transform.Rotation)) > 1 - 1e-5f);
        // The parent's rotation times the starting local rotation is where the handle would be if
        // nothing held it. It must differ from the held one, or the check above would pass without
        // the parent having turned.
        Assert.False(MathF.Abs(Quaternion.Dot(held, parent.Transform.Rotation * EngineMath.Euler(0, 0, 30))) > 1 - 1e-3f);

        // Re-enabled, it holds whatever rotation it has at that moment.
        h.Enabled = false;
        // While disabled, the handle is carried along by the parent. Three frames turn it by
        // roughly 30 degrees, well beyond the 5 degrees or so that the check below needs.
        run.Step(3);
        var now = handle.Transform.Rotation;
        Assert.False(MathF.Abs(Quaternion.Dot(held, now)) > 1 - 1e-3f);
        h.Enabled = true;
        run.Step(10);
        Assert.True(MathF.Abs(Quaternion.Dot(now, handle.Transform.Rotation)) > 1 - 1e-5f);
    }

    [Fact]
    public void DestroyColliders_removes_active_colliders_at_once_and_spares_inactive_ones()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("root");
        var rootBox = root.AddComponent<BoxCollider>();
        var arm = Child("arm", root);
        var armCapsule = arm.AddComponent<CapsuleCollider>();
        var armSphere = arm.AddComponent<SphereCollider>();
        // Not a collider, so it must survive although it shares its object with two colliders that
        // go.
        var body = arm.AddComponent<Rigidbody>();
        var hidden = Child("hidden", arm, active: false);
        var hiddenBox = hidden.AddComponent<BoxCollider>();
        // Lies outside the root's hierarchy, so it shows that the search does not reach the whole
        // scene.
        var outside = new SceneObject("outside").AddComponent<BoxCollider>();

        var tool = new SceneObject("tool").AddComponent<ComponentDestroyerScript>();
        tool.myObject = root.Transform;
        tool.DestroyColliders();

        // Not deferred to the end of the frame.
        Assert.True(rootBox.IsNullOrDestroyed());
        Assert.True(armCapsule.IsNullOrDestroyed());
        Assert.True(armSphere.IsNullOrDestroyed());
        // The colliders are gone from the object's own lookup as well, not merely marked as
        // destroyed.
        Assert.Null(arm.GetComponent<Collider>());
        Assert.False(body.IsNullOrDestroyed());
        Assert.False(hiddenBox.IsNullOrDestroyed());
        Assert.False(outside.IsNullOrDestroyed());
    }

    // Source ragdoll: Hips (body, box) > Spine (body, capsule, hinge to Hips) > Head (hinge to a "Jaw" the
    // target lacks), and an inactive Hand with a box. Target: Hips > two Spines, Head, and an inactive Hips.
    private sealed class Ragdolls
    {
        /// <summary>
        /// The two roots share a name, so they are matched like any other pair of objects.
        /// </summary>
        public readonly SceneObject From = new("Hips");
        public readonly SceneObject To = new("Hips");
        public readonly SceneObject ToSpineA;
        public readonly SceneObject ToSpineB;
        public readonly SceneObject ToHead;
        /// <summary>
        /// Has the root's name but is inactive, so anything found on it means that inactive targets
        /// were not skipped.
        /// </summary>
        public readonly SceneObject ToHiddenHips;
        public readonly CopyComponentsByGOName Tool;

        public Ragdolls()
        {
            var hipsBody = From.AddComponent<Rigidbody>();
            // Both the flag and the mass are set, so the test can tell which of them reaches the
            // copy.
            hipsBody.IsKinematic = true;
            hipsBody.Mass = 7;
            var box = From.AddComponent<BoxCollider>();
            box.Size = new Vector3(1, 2, 3);
            box.Center = new Vector3(0, 0.5f, 0);

            var spine = Child("Spine", From);
            spine.AddComponent<Rigidbody>().Mass = 3;
            var capsule = spine.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            capsule.Height = 0.9f;
            capsule.Center = new Vector3(0, 0.3f, 0.1f);
            capsule.Direction = 2;
            var hinge = spine.AddComponent<HingeJoint>();
            hinge.ConnectedBody = hipsBody;
            // Turned off here so that the copy, which is expected to have it on, shows that this
            // setting does not travel.
            hinge.AutoConfigureConnectedAnchor = false;
            hinge.Axis = new Vector3(0, 0, 1);
            hinge.UseLimits = true;
            hinge.Limits = new JointLimits(-20, 45, 0.1f);

            // The target has no Jaw: copying the head's joint reports the missing body.
            Log.ExpectError("FindByName: Rigidbody Jaw not found");
            var jaw = Child("Jaw", spine);
            var head = Child("Head", spine);
            // The jaw gets its body only in the source. The target has no object of that name, so
            // the copied joint finds nothing to connect to.
            head.AddComponent<HingeJoint>().ConnectedBody = jaw.AddComponent<Rigidbody>();
            // The source hand is inactive and has a box, while the target's hand is active and
            // bare. A box on the target would mean that inactive sources had been read.
            Child("Hand", From, active: false).AddComponent<BoxCollider>();

            // Two targets with one name: each component of the source spine has to arrive twice.
            ToSpineA = Child("Spine", To);
            ToSpineB = Child("Spine", To);
            ToHead = Child("Head", ToSpineA);
            ToHiddenHips = Child("Hips", To, active: false);
            Child("Hand", To);

            Tool = new SceneObject("tool").AddComponent<CopyComponentsByGOName>();
            Tool.fromGO = From.Transform;
            Tool.toGO = To.Transform;
        }

        /// <summary>
        /// The target starts with nothing but transforms, so whatever remains after removing those
        /// was added by the copy. Inactive objects are searched too, so a component wrongly placed
        /// on the hidden Hips would be counted.
        /// </summary>
        public List<Component> AddedToTarget()
        {
            var all = new List<Component>();
            To.GetComponentsInChildren(all, includeInactive: true);
            all.RemoveAll(c => c is Transform);
            return all;
        }
    }

    [Fact]
    public void CopyComponents_copies_onto_every_same_named_target_and_links_joints_by_name()
    {
        using var run = new HeadlessRunner();
        Log.StartCapture();
        var r = new Ragdolls();
        r.Tool.copyBoxColl = r.Tool.copyCapsuleColl = r.Tool.copyRigidbody = r.Tool.copyHingeJoint = true;
        r.Tool.CopyComponents();

        // The target's own body. The copied spine hinges must point at this one and not at the
        // source's Hips.
        var hipsBody = r.To.GetComponent<Rigidbody>()!;
        Assert.True(hipsBody.IsKinematic);
        Assert.Equal(1f, hipsBody.Mass); // only the kinematic flag travels
        var box = r.To.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(1, 2, 3), box.Size);
        Assert.Equal(new Vector3(0, 0.5f, 0), box.Center);

        foreach (var spine in new[] { r.ToSpineA, r.ToSpineB })
        {
            var capsule = spine.GetComponent<CapsuleCollider>()!;
            Assert.Equal((0.2f, 0.9f, new Vector3(0, 0.3f, 0.1f), 2), (capsule.Radius, capsule.Height, capsule.Center, capsule.Direction));
            Assert.False(spine.GetComponent<Rigidbody>()!.IsKinematic);
            var hinge = spine.GetComponent<HingeJoint>()!;
            Assert.Same(hipsBody, hinge.ConnectedBody);
            Assert.True(hinge.AutoConfigureConnectedAnchor);
            Assert.Equal(new Vector3(0, 0, 1), hinge.Axis);
            Assert.True(hinge.UseLimits);
            Assert.Equal(new JointLimits(-20, 45, 0.1f), hinge.Limits);
        }

        // The connected body's name is missing in the target: logged, and the joint stays unconnected.
        Assert.Null(r.ToHead.GetComponent<HingeJoint>()!.ConnectedBody);
        // Comparing the whole list also proves that the lookups for the two spine hinges logged no
        // error.
        Assert.Equal(new[] { "FindByName: Rigidbody Jaw not found" }, Log.CapturedMessages(LogLevel.Error));

        // Inactive objects neither give nor take.
        Assert.DoesNotContain(r.ToHiddenHips.Components, c => c is not Transform);
        Assert.Null(r.To.Transform.Find("Hand")!.SceneObject.GetComponent<BoxCollider>());
        Assert.Contains("Copy done!", Log.CapturedMessages(LogLevel.Info));
    }

    /// <summary>
    /// The first column picks the single switch to turn on, with -1 for none. The counts follow
    /// from the hierarchy: one box (Hips, as Hand is inactive), two capsules (both Spines), three
    /// bodies (Hips and both Spines, as Jaw has no match) and three hinges (both Spines and Head).
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0, 0)]
    [InlineData(0, 1, 0, 0, 0)]
    [InlineData(1, 0, 2, 0, 0)]
    [InlineData(2, 0, 0, 3, 0)]
    [InlineData(3, 0, 0, 0, 3)]
    public void CopyComponents_copies_only_the_kinds_switched_on(int onlySwitch, int boxes, int capsules, int bodies, int hinges)
    {
        using var run = new HeadlessRunner();
        Log.StartCapture();
        var r = new Ragdolls();
        r.Tool.copyBoxColl = onlySwitch == 0;
        r.Tool.copyCapsuleColl = onlySwitch == 1;
        r.Tool.copyRigidbody = onlySwitch == 2;
        r.Tool.copyHingeJoint = onlySwitch == 3;
        r.Tool.CopyComponents();

        var added = r.AddedToTarget();
        Assert.Equal(boxes, added.Count(c => c is BoxCollider));
        Assert.Equal(capsules, added.Count(c => c is CapsuleCollider));
        Assert.Equal(bodies, added.Count(c => c is Rigidbody));
        Assert.Equal(hinges, added.Count(c => c is HingeJoint));
        // The total must equal the sum of the four kinds, so a component of some other kind would
        // fail here.
        Assert.Equal(boxes + capsules + bodies + hinges, added.Count);
        // Completion is reported even when no switch is on and nothing was copied.
        Assert.Contains("Copy done!", Log.CapturedMessages(LogLevel.Info));
    }

    [Fact]
    public void CopyComponents_copies_a_world_hinge_as_a_world_hinge()
    {
        using var run = new HeadlessRunner();
        Log.StartCapture();
        var from = new SceneObject("Door");
        // The hinge is given no connected body, which ties it to the world instead of to another
        // object.
        from.AddComponent<HingeJoint>().Axis = new Vector3(0, 1, 0);
        var to = new SceneObject("Door");
        var tool = new SceneObject("tool").AddComponent<CopyComponentsByGOName>();
        (tool.fromGO, tool.toGO, tool.copyHingeJoint) = (from.Transform, to.Transform, true);
        tool.CopyComponents();

        var hinge = to.GetComponent<HingeJoint>()!;
        Assert.Null(hinge.ConnectedBody);
        Assert.Equal(new Vector3(0, 1, 0), hinge.Axis);
        // A missing connected body must not start a lookup by name, since a failed lookup is
        // logged as an error.
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
