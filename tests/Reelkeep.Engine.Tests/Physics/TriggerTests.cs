/*
 * Checks when entering a trigger collider calls OnTriggerEnter, and on which objects. Each test
 * places a trigger box at the origin, lets another collider drive into it or start inside it, runs
 * some steps and reads what the TriggerLog components recorded. Gravity is off for the bodies, so
 * they move only as Drive tells them or stay put.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Trigger_contact_begins_once_per_overlap_on_both_objects_and_again_after_leaving()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox(new Vector3(0, 0, 0), new Vector3(2, 2, 2), "Zone");
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<TriggerLog>();
        var unit = f.Sphere(new Vector3(-3, 0, 0), 0.5f, name: "Unit");
        unit.AttachedRigidbody!.UseGravity = false;
        var unitLog = unit.SceneObject.AddComponent<TriggerLog>();
        var drive = unit.SceneObject.AddComponent<Drive>();
        drive.Velocity = new Vector3(2, 0, 0);

        f.Steps(60); // enters at x = -1.5 (0.75 s) and stays inside until x = 1.5
        Assert.Equal(new Collider[] { unit }, zoneLog.Entered);
        Assert.Equal(new Collider[] { zone }, unitLog.Entered);
        // 60 steps of 0.02 s at 2 units a second cover 2.4, from -3 to -0.6.
        Assert.InRange(unit.Transform.Position.X, -0.61f, -0.59f); // a trigger does not stop anything

        f.Steps(60); // leaves at 2.25 s
        drive.Velocity = new Vector3(-2, 0, 0);
        // The unit turns round at x = 1.8 and travels 4 units to -2.2, so it crosses the whole
        // zone and leaves again. The count must be 2: one for each entry, none for leaving.
        f.Steps(100); // comes back in
        Assert.Equal(2, zoneLog.Entered.Count);
        Assert.Equal(2, unitLog.Entered.Count);
    }

    [Fact]
    public void Trigger_without_any_body_on_either_side_reports_nothing()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "Zone");
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<TriggerLog>();
        // It overlaps the zone from the start, so only the lack of a body can explain the empty
        // log.
        f.StaticBox(Vector3.Zero, Vector3.One, "Wall");

        f.Steps(5);
        Assert.Empty(log.Entered);
    }

    [Fact]
    public void Trigger_reaches_behaviours_on_the_body_object_of_a_child_collider()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "Zone");
        zone.IsTrigger = true;
        var root = new SceneObject("Enemy");
        root.Transform.Position = new Vector3(-3, 0, 0);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var rootLog = root.AddComponent<TriggerLog>();
        var part = new SceneObject("Hips");
        part.Transform.SetParent(root.Transform, false);
        // The collider sits on the child while the body and the log are on the root, so the hook
        // has to be delivered to the body's object.
        part.AddComponent<SphereCollider>();
        root.AddComponent<Drive>().Velocity = new Vector3(3, 0, 0);

        f.Steps(50);
        Assert.Equal(new Collider[] { zone }, rootLog.Entered);
        // The child has no offset from the root, so equal x shows it was carried along.
        Assert.Equal(root.Transform.Position.X, part.Transform.Position.X);
    }

    [Fact]
    public void Destroying_an_object_from_the_trigger_hook_is_safe_for_the_other_side()
    {
        using var f = new PhysicsFixture();
        var zone = f.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), "Zone");
        zone.IsTrigger = true;
        zone.SceneObject.AddComponent<DestroyOnTrigger>();
        var ball = f.Sphere(new Vector3(0, 0, 0));
        ball.AttachedRigidbody!.UseGravity = false;
        var log = ball.SceneObject.AddComponent<TriggerLog>();

        f.Steps(3);
        Assert.True(ball.SceneObject.IsDestroyed);
        // The zone's hook destroyed the ball first, so the ball's own hook must no longer run.
        Assert.Empty(log.Entered);
        Assert.Equal(1, f.World.ColliderCount);
    }

    private sealed class DestroyOnTrigger : Behaviour
    {
        /// <summary>
        /// Destroys within the hook itself, not at the end of the frame, so the other object is
        /// gone while the contact is still being reported.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => SceneObject.DestroyImmediate(other.SceneObject);
    }
}
