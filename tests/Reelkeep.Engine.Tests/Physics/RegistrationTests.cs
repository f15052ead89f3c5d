/*
 * Checks that the physics world's set of colliders and bodies follows the scene as objects are
 * switched off, copied, destroyed or given a body, and that a crowd can step without allocating.
 * Every test builds its own PhysicsFixture, changes scene objects, advances time with Steps, then
 * reads the counts in f.World or asks the static Engine.Physics queries. The allocation tests
 * first run the scene warm and only then read the thread's byte counter, so the order of set-up,
 * warm-up and measurement matters.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Physics;

public class RegistrationTests
{
    /// <summary>
    /// Goes through the static query entry, so it needs a live fixture. The 0.5 ball at the origin
    /// lies wholly inside the query's radius of 1.
    /// </summary>
    private static int CountAtOrigin() => Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Length;

    [Fact]
    public void Colliders_take_part_only_while_enabled_on_an_active_object()
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject("Parent");
        var ball = f.Sphere(Vector3.Zero, 0.5f, body: false);
        ball.Transform.SetParent(parent.Transform);
        Assert.Equal(1, CountAtOrigin());

        ball.Enabled = false;
        Assert.Equal(0, CountAtOrigin());
        ball.Enabled = true;
        // Only the parent is switched off; the ball's own Enabled stays true, so the drop to 0
        // comes from the hierarchy alone.
        parent.SetActive(false);
        Assert.Equal(0, CountAtOrigin());
        parent.SetActive(true);
        Assert.Equal(1, CountAtOrigin());

        // Destroy is deferred, so a step has to pass before the counts are read.
        SceneObject.Destroy(ball.SceneObject);
        f.Steps(1);
        Assert.Equal(0, CountAtOrigin());
        Assert.Equal(0, f.World.ColliderCount);
    }

    [Fact]
    public void Instantiated_templates_and_copies_of_live_objects_each_get_their_own_collider()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var template = SceneObject.CreateTemplate("Enemy");
        var cap = template.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        template.AddComponent<Rigidbody>();
        Assert.Equal(1, f.World.ColliderCount); // the template itself is not in the scene

        var first = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        var second = SceneObject.Instantiate(first, new Vector3(3, 5, 0), Quaternion.Identity);
        // The ground and two capsules make 3; the ground has no body, which leaves 2 bodies.
        Assert.Equal(3, f.World.ColliderCount);
        Assert.Equal(2, f.World.BodyCount);
        // The copy's collider must be tied to the copy's own body, not to the one on the object it
        // was copied from.
        Assert.Same(second.GetComponent<Rigidbody>(), second.GetComponent<CapsuleCollider>()!.AttachedRigidbody);

        f.Steps(100); // both fall onto the ground, each on its own
        Assert.Equal(1f, first.Transform.Position.Y, 2);
        Assert.Equal(1f, second.Transform.Position.Y, 2);
        Assert.Equal(3f, second.Transform.Position.X, 3);
        SceneObject.DestroyImmediate(first);
        Assert.Equal(2, f.World.ColliderCount);
        // The probe sits at the second capsule's resting centre, and its radius of 0.1 cannot
        // reach the ground below, so exactly one hit is expected.
        var hits = Engine.Physics.OverlapSphere(new Vector3(3, 1, 0), 0.1f);
        Assert.Equal(new Collider[] { second.GetComponent<CapsuleCollider>()! }, hits);
    }

    [Fact]
    public void Body_added_later_carries_the_collider_already_there_and_removing_it_makes_the_collider_static()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Sphere(new Vector3(0, 3, 0), 0.5f, body: false);
        f.Steps(10);
        // Compared without tolerance: a collider with no body must not move at all.
        Assert.Equal(3f, ball.Transform.Position.Y);

        var rb = ball.SceneObject.AddComponent<Rigidbody>();
        f.Steps(100);
        // At rest the centre is one radius, 0.5, above the ground's top at y = 0.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);

        SceneObject.DestroyImmediate(rb);
        Assert.Null(ball.AttachedRigidbody);
        // Lifted back up, because ten steps would show a fall if the ball were still simulated.
        ball.Transform.Position = new Vector3(0, 3, 0);
        f.Steps(10);
        Assert.Equal(3f, ball.Transform.Position.Y);
    }

    /// <summary>
    /// The false case is the control: it must allocate, or the zero in the true case would prove
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_reserving_headroom_a_crowd_a_fifth_larger_joins_and_steps_without_allocating(bool reserve)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.StaticBox(new Vector3(0, 0, 0), new Vector3(4, 4, 4), "Zone");
        zone.IsTrigger = true;
        // Lays walkers out in rows of ten: i = 23 gives x = 3 - 5 = -2 and z = 2 * 1.5 - 6 = -3.
        // The division i / 10 is in integers, so a whole row shares one z.
        SceneObject Walker(int i)
        {
            var c = f.Capsule(new Vector3(i % 10 - 5, 0, i / 10 * 1.5f - 6), 0.4f);
            var d = c.SceneObject.AddComponent<Drive>();
            d.Target = Vector3.Zero;
            d.Speed = 3;
            return c.SceneObject;
        }

        // The busiest moment so far: 60 walkers pressed together on the trigger zone, more than the tables began with.
        for (int i = 0; i < 60; i++)
        {
            Walker(i);
        }

        f.Steps(60);

        // Twelve more, made but not yet in the scene, as spare copies are.
        var late = new List<SceneObject>();
        for (int i = 60; i < 72; i++)
        {
            late.Add(Walker(i));
            late[^1].SetActive(false);
        }

        if (reserve)
        {
            f.Runner.Runtime.ReserveHeadroom();
        }

        // Read after the reserve, so what the reserve itself allocates is not counted. The counter
        // covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in late)
        {
            o.SetActive(true);
        }

        f.Steps(40);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // 60 + 12 bodies: the newcomers really joined, so a zero below is not the result of
        // nothing happening.
        Assert.Equal(72, f.World.BodyCount);
        if (reserve)
        {
            Assert.Equal(0, made);
        }
        else
        {
            // Without the reserve the tables grow as the newcomers join: the measurement sees it.
            Assert.True(made > 0, "the crowd grew no table: the case shows nothing");
        }
    }

    [Fact]
    public void A_query_between_the_reserve_and_the_next_step_finds_what_it_found_before()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // A 15 by 15 square at 1.2 spacing; column 7 and row 7 are its middle, hence the query
        // centre at 8.4.
        for (int i = 0; i < 225; i++)
        {
            f.Capsule(new Vector3(i % 15 * 1.2f, 0, i / 15 * 1.2f), 0.4f);
        }

        // Enough shapes that the reserve gives the grid new, larger arrays; the step's grid still serves queries.
        f.Steps(2);
        var centre = new Vector3(7 * 1.2f, 0.8f, 7 * 1.2f);
        var before = Engine.Physics.OverlapSphere(centre, 2f).Length;
        f.Runner.Runtime.ReserveHeadroom();
        var after = Engine.Physics.OverlapSphere(centre, 2f).Length;

        Assert.True(before > 5, $"{before} colliders near the middle of the crowd: the case shows nothing");
        Assert.Equal(before, after);
    }

    [Fact]
    public void Steady_crowd_steps_without_allocating()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var zone = f.StaticBox(new Vector3(0, 0, 0), new Vector3(4, 4, 4), "Zone");
        zone.IsTrigger = true;
        for (int i = 0; i < 60; i++)
        {
            var c = f.Capsule(new Vector3(i % 10 - 5, 0, i / 10 * 1.5f - 4), 0.4f);
            var d = c.SceneObject.AddComponent<Drive>();
            d.Target = Vector3.Zero;
            d.Speed = 3;
        }

        // Room for 128 hits against 62 colliders in the scene, so that the list need not grow
        // while bytes are counted.
        var hits = new List<RaycastHit>(128);
        f.Steps(50);
        // One cast before the measurement, so that anything allocated on first use is already
        // there.
        Engine.Physics.CapsuleCastAll(new Vector3(0, -10, 0), new Vector3(0, 10, 0), 6, Vector3.UnitY, 100, -1, hits);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.World.Step(PhysicsFixture.Step);
            Engine.Physics.CapsuleCastAll(new Vector3(0, -10, 0), new Vector3(0, 10, 0), 6, Vector3.UnitY, 100, -1, hits);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(hits.Count > 20);
    }
}
