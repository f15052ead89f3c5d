/*
 * Drives bodies into walls, the ground, a cylinder and each other for a set number of physics
 * steps, then checks where they end up and how fast they still move. Each test makes its own
 * PhysicsFixture, builds a scene with its helpers and calls Steps, where 50 steps make one second.
 * The Drive component rewrites a body's velocity as the steps run, either to a fixed velocity or
 * toward a target, so driven bodies keep pushing after contact. Expected positions come from
 * half-sizes and radii, with small allowances for the solver.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Physics;

public class ContactTests
{
    public enum Shape
    {
        Sphere,
        Capsule,
        Box,
    }

    /// <summary>
    /// Places each shape by the point it stands on. The sphere and the box are placed by their
    /// centre and need lifting by half their height of 1, while the capsule helper takes the foot
    /// itself.
    /// </summary>
    private static Collider MakeBody(PhysicsFixture f, Shape shape, Vector3 foot) => shape switch
    {
        Shape.Sphere => f.Sphere(foot + new Vector3(0, 0.5f, 0), 0.5f),
        Shape.Capsule => f.Capsule(foot, 0.5f, 1.6f),
        _ => f.BoxBody(foot + new Vector3(0, 0.5f, 0), Vector3.One),
    };

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Box)]
    public void Body_driven_diagonally_at_a_wall_stops_at_its_face_and_slides_along_it(Shape shape)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Wall face at x = 3, thin enough that a wrong push direction would carry bodies through it.
        f.StaticBox(new Vector3(3.1f, 1, 0), new Vector3(0.2f, 2, 40));
        var body = MakeBody(f, shape, new Vector3(0, 0, -10));
        body.SceneObject.AddComponent<Drive>().Velocity = new Vector3(4, 0, 4);
        body.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;

        f.Steps(100); // 2 s: reaches the wall after about 0.6 s
        var p = body.Transform.Position;
        // Radius or half-width 0.5 in front of the face at 3 puts the centre at 2.5. The body may
        // stop a little short but may enter the wall by no more than 0.001.
        Assert.InRange(p.X, 2.5f - 0.01f, 2.5f + 0.001f);
        Assert.InRange(p.Z, -10 + 8 - 0.05f, -10 + 8 + 0.05f); // the slide kept the full tangential speed
        // One range serves the three shapes: the sphere and the box have their centre at 0.5, the
        // capsule at 0.8.
        Assert.InRange(p.Y, 0.5f - 0.02f, 0.8f + 0.02f);
    }

    [Fact]
    public void Body_thrown_once_at_a_wall_stops_there_and_loses_its_speed_into_the_wall()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.StaticBox(new Vector3(3.1f, 1, 0), new Vector3(0.2f, 2, 40));
        var ball = f.Sphere(new Vector3(0, 0.5f, 0));
        // The speed is given once and there is no Drive, so what is left at the end is what the
        // contact made of it. The ball needs about 0.5 s of the 1.2 s to reach the wall.
        ball.AttachedRigidbody!.Velocity = new Vector3(5, 0, 0);

        f.Steps(60);
        Assert.InRange(ball.Transform.Position.X, 2.49f, 2.501f);
        Assert.InRange(ball.AttachedRigidbody.Velocity.X, -0.001f, 0.001f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 4f)]
    public void Two_bodies_driven_into_each_other_end_apart_and_the_heavier_wins(float massA, float massB)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var a = f.Capsule(new Vector3(-3, 0, 0), 0.4f);
        var b = f.Capsule(new Vector3(3, 0, 0), 0.4f);
        a.AttachedRigidbody!.Mass = massA;
        b.AttachedRigidbody!.Mass = massB;
        a.SceneObject.AddComponent<Drive>().Velocity = new Vector3(2, 0, 0);
        b.SceneObject.AddComponent<Drive>().Velocity = new Vector3(-2, 0, 0);

        f.Steps(150); // they meet after 1.4 s and then keep pushing
        float gap = b.Transform.Position.X - a.Transform.Position.X;
        // Two radii of 0.4 make 0.8. Both bodies keep pushing, so a squeeze of up to 0.05 is
        // allowed.
        Assert.InRange(gap, 0.8f - 0.05f, 0.81f);
        // With equal masses the push balances and the midpoint stays at 0. With mass 4 the
        // right-hand body wins and carries the midpoint toward negative x.
        float middle = (a.Transform.Position.X + b.Transform.Position.X) / 2;
        if (massA == massB)
        {
            Assert.InRange(middle, -0.01f, 0.01f);
        }
        else
        {
            Assert.True(middle < -0.5f, $"the heavy body should push the light one back, middle at {middle}");
        }
    }

    [Fact]
    public void Crowd_driven_at_a_static_cylinder_stays_outside_it_and_does_not_pile_into_one_point()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pillar = new SceneObject("Pillar");
        // The pillar has a collider but no rigidbody, so nothing can move it.
        var cyl = pillar.AddComponent<CapsuleCollider>();
        cyl.Radius = 3f;
        cyl.Height = 20f;
        var crowd = new List<CapsuleCollider>();
        for (int i = 0; i < 150; i++)
        {
            float a = i * MathF.Tau / 150;
            // 150 bodies on a circle of radius 14 start about 0.59 apart, less than their width of
            // 0.8, so the solver has to part neighbours from the first step on.
            var c = f.Capsule(new Vector3(MathF.Cos(a) * 14, 0, MathF.Sin(a) * 14), 0.4f);
            var d = c.SceneObject.AddComponent<Drive>();
            d.Target = Vector3.Zero;
            d.Speed = 3f;
            c.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
            crowd.Add(c);
        }

        f.Steps(400); // 8 s: everyone has arrived and keeps pushing for several seconds
        float deepestIntoPillar = 0f, deepestOverlap = 0f;
        foreach (var c in crowd)
        {
            var p = c.Transform.Position;
            // 3.4 is the pillar's radius of 3 plus the body's 0.4, the closest a centre can come
            // without entering it. Height is ignored here and in the overlap below.
            deepestIntoPillar = MathF.Max(deepestIntoPillar, 3.4f - new Vector2(p.X, p.Z).Length());
            foreach (var o in crowd)
            {
                // A body compared with itself is at distance 0 and would count as a full overlap
                // of 0.8.
                if (o != c)
                {
                    var q = o.Transform.Position;
                    deepestOverlap = MathF.Max(deepestOverlap, 0.8f - new Vector2(p.X - q.X, p.Z - q.Z).Length());
                }
            }
        }

        Assert.True(deepestIntoPillar < 0.01f, $"a body is {deepestIntoPillar} inside the pillar");
        Assert.True(deepestOverlap < 0.2f, $"two bodies overlap by {deepestOverlap}");
    }

    [Fact]
    public void Crowds_closing_in_from_rows_around_a_cylinder_keep_their_bodies_apart_while_they_pack()
    {
        // Rows 0.9 apart from radius 12 outward: each row closes up as it walks in, before the cylinder holds it,
        // and the rows behind run into it. How deep the worst overlap gets swings from crowd to crowd, so ten
        // crowds a little apart in where they start are judged by their mean. Blocked once per rank, a body slid
        // along the ones nearer the cylinder into its neighbours of the same rank: a mean of 0.22 (0.16 now).
        float sum = 0f;
        var worst = new List<string>();
        for (int k = 0; k < 10; k++)
        {
            // The ten crowds start their innermost row at radii from 12.0 to 12.9.
            float deepest = DeepestOverlapOfCrowd(400, 12f + 0.1f * k, 300);
            sum += deepest;
            worst.Add(deepest.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        }

        // The limit of 0.19 lies between the two means given above, so it tells them apart with
        // some room on either side.
        Assert.True(sum / 10 < 0.19f, $"the deepest overlaps of the ten crowds: {string.Join(", ", worst)}");
    }

    /// <summary>
    /// Walks a crowd of capsules toward the pillar and returns the deepest overlap of any two seen
    /// on the way, or 0 if none touched. It looks after every fifth step, because the worst moment
    /// comes while the rows pack and not at the end.
    /// </summary>
    private static float DeepestOverlapOfCrowd(int count, float from, int steps)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pillar = new SceneObject("Pillar");
        var cyl = pillar.AddComponent<CapsuleCollider>();
        cyl.Radius = 3f;
        cyl.Height = 20f;
        var crowd = new List<Transform>();
        for (float r = from; crowd.Count < count; r += 0.9f)
        {
            // A row takes as many bodies as fit 0.9 apart, and the last row takes what is left.
            // For 400 bodies from radius 12 that is 83, 90, 96 and 102, then 29 spread round a
            // fifth row.
            int inRow = Math.Min(count - crowd.Count, (int)(MathF.Tau * r / 0.9f));
            for (int i = 0; i < inRow; i++)
            {
                // The offset grows with the radius and turns each row against the one before, so
                // bodies do not line up in spokes.
                float a = r * 0.37f + i * MathF.Tau / inRow;
                var c = f.Capsule(new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 0.4f);
                var d = c.SceneObject.AddComponent<Drive>();
                d.Target = Vector3.Zero;
                d.Speed = 3f;
                c.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
                crowd.Add(c.Transform);
            }
        }

        float deepest = 0f;
        var spots = new Vector3[crowd.Count];
        for (int step = 0; step < steps; step += 5)
        {
            f.Steps(5);
            for (int i = 0; i < spots.Length; i++)
            {
                // Positions are copied afresh for each look, so sorting the array below does not
                // disturb the crowd's own order.
                spots[i] = crowd[i].Position;
            }

            // Sorted by x, the inner loop can stop at the first body 0.8 or more further along x:
            // two bodies are at least as far apart as their x values, so no later one can overlap.
            // Starting at i + 1 visits each pair once.
            Array.Sort(spots, static (a, b) => a.X.CompareTo(b.X));
            for (int i = 0; i < spots.Length; i++)
            {
                for (int j = i + 1; j < spots.Length && spots[j].X - spots[i].X < 0.8f; j++)
                {
                    deepest = MathF.Max(deepest, 0.8f - new Vector2(spots[i].X - spots[j].X, spots[i].Z - spots[j].Z).Length());
                }
            }
        }

        return deepest;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_stays_frozen_under_contacts(bool frozen)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // A box falls on the edge of a step: the contact is off its centre, so a free box tips over.
        f.StaticBox(new Vector3(-1, 0.5f, 0), new Vector3(2, 1, 4));
        // The step's edge is at x = 0 and the box's centre at 0.3, so its weight hangs over the
        // drop and gravity turns it.
        var box = f.BoxBody(new Vector3(0.3f, 2f, 0), Vector3.One);
        var rb = box.AttachedRigidbody!;
        var start = EngineMath.Euler(0, 30, 0);
        // A start other than the identity shows that freezing keeps the rotation the body has and
        // does not reset it.
        box.Transform.Rotation = start;
        if (frozen)
        {
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        f.Steps(100);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Min because rounding can lift the dot
        // above 1, where Acos gives NaN.
        float angle = 2 * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(box.Transform.Rotation, start))));
        if (frozen)
        {
            Assert.Equal(0f, angle, 4);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        }
        else
        {
            Assert.True(angle > 0.1f, $"a free box should have tipped, turned by {angle} rad");
        }
    }

    [Theory]
    [InlineData(Shape.Box, 0f)]
    [InlineData(Shape.Box, 25f)]
    [InlineData(Shape.Capsule, 20f)]
    public void Free_body_dropped_on_the_ground_comes_to_rest_instead_of_spinning_on(Shape shape, float tilt)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = MakeBody(f, shape, new Vector3(0, 1.5f, 0));
        // A tilt of 25 also rolls the body by 12.5 degrees, so the box comes down on a corner
        // rather than along an edge. A tilt of 0 is the flat landing.
        body.Transform.Rotation = EngineMath.Euler(tilt, 0, tilt * 0.5f);
        var rb = body.AttachedRigidbody!;

        f.Steps(250);
        Assert.True(rb.AngularVelocity.Length() < 0.05f, $"still spinning at {rb.AngularVelocity}");
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // The lower edge of the bounds is checked instead of the centre, because the centre's
        // height depends on which side the body came to rest on.
        Assert.InRange(body.Bounds.Min.Y, -0.02f, 0.01f); // resting on the ground, not sunk into it
    }

    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(-2.5f, 0f, 7f)]
    [InlineData(10f, 0f, -10f)]
    public void Velocity_written_every_step_moves_a_grounded_body_by_exactly_that_velocity(float vx, float vy, float vz)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var unit = f.Capsule(Vector3.Zero, 0.4f);
        unit.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
        var v = new Vector3(vx, vy, vz);
        unit.SceneObject.AddComponent<Drive>().Velocity = v;
        // One step lets the body settle, and the distance is measured from there, so the start
        // does not blur the comparison.
        f.Steps(1);
        var before = unit.Transform.Position;

        f.Steps(50);
        var moved = unit.Transform.Position - before;
        // For a velocity of 3 this is 3 × 50 × 0.02 = 3 units. Friction or contact with the ground
        // may not eat into it.
        Assert.Equal(v.X * 50 * PhysicsFixture.Step, moved.X, 3);
        Assert.Equal(v.Z * 50 * PhysicsFixture.Step, moved.Z, 3);
        Assert.Equal(0f, moved.Y, 3); // gravity is on, but the ground holds it
    }

    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(30f, 0.25f)]
    public void Fast_small_body_does_not_tunnel_through_a_thin_wall(float speed, float radius)
    {
        using var f = new PhysicsFixture();
        // The wall is 0.05 thick, while the balls cover 0.2 and 0.6 in a step. At speed 30 the
        // ball could be clear of the wall on one side before a step and on the other after it, so
        // testing for overlap at the end of each step would miss it.
        f.StaticBox(new Vector3(2, 0, 0), new Vector3(0.05f, 4, 4));
        var ball = f.Sphere(new Vector3(0, 0, 0), radius);
        var rb = ball.AttachedRigidbody!;
        // There is no ground in this scene, so gravity would pull the ball down past the wall.
        rb.UseGravity = false;
        ball.SceneObject.AddComponent<Drive>().Velocity = new Vector3(speed, 0, 0);

        f.Steps(50);
        // The near face is at 1.975, which puts the centre at 1.875 for radius 0.1 and at 1.725
        // for radius 0.25.
        Assert.InRange(ball.Transform.Position.X, 2 - 0.025f - radius - 0.01f, 2 - 0.025f - radius + 0.001f);
    }

    [Fact]
    public void Layers_switched_off_in_the_matrix_pass_through_each_other_while_others_still_collide()
    {
        using var f = new PhysicsFixture();
        // The qualifier is needed because inside this namespace plain Physics means the test
        // namespace itself.
        Engine.Physics.IgnoreLayerCollision(8, 9);
        f.Ground();
        var ghost = f.Sphere(new Vector3(0, 0.5f, 0));
        ghost.SceneObject.Layer = 8;
        ghost.SceneObject.AddComponent<Drive>().Velocity = new Vector3(3, 0, 0);
        var wallOfNine = f.StaticBox(new Vector3(2, 1, 0), new Vector3(0.5f, 2, 4));
        wallOfNine.SceneObject.Layer = 9;
        f.StaticBox(new Vector3(5, 1, 0), new Vector3(0.5f, 2, 4)); // layer 0 still stops it

        f.Steps(100);
        // The layer-0 wall's face is at 4.75, less the radius of 0.5 gives 4.25. Stopped by the
        // layer-9 wall, the ball would stand near 1.25.
        Assert.InRange(ghost.Transform.Position.X, 4.24f, 4.251f); // stopped by the layer-0 wall only
        // Asked with the layers swapped, to show that the setting holds in both directions.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void Kinematic_body_pushes_dynamic_ones_and_is_not_pushed_back()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.BoxBody(new Vector3(-2, 1, 0), new Vector3(1, 2, 2));
        var krb = pusher.AttachedRigidbody!;
        krb.IsKinematic = true;
        krb.Velocity = new Vector3(0, 0, 1); // the game's own figure: a kinematic body moves by its targets only
        var ball = f.Sphere(new Vector3(0, 0.5f, 0));

        for (int i = 1; i <= 50; i++)
        {
            // The target is set before each step and moves 0.05 at a time, from -2 to 0.5 over the
            // 50 steps.
            krb.MovePosition(new Vector3(-2 + i * 0.05f, 1, 0));
            f.Steps(1);
        }

        // Compared exactly: a kinematic body lands on its target, and the contact with the ball
        // may not shift it at all.
        Assert.Equal(new Vector3(0.5f, 1, 0), pusher.Transform.Position);
        // The pusher ends at 0.5 with a half-width of 0.5, and the ball's radius adds another 0.5,
        // so its centre is at 1.5 or beyond.
        Assert.True(ball.Transform.Position.X >= 0.5f + 0.5f + 0.5f - 0.01f, $"ball at {ball.Transform.Position}");
        Assert.Equal(new Vector3(0, 0, 1), krb.Velocity); // and the step leaves that figure as the game set it
        Assert.True(ball.AttachedRigidbody!.Velocity.X > 0f, $"ball velocity {ball.AttachedRigidbody.Velocity}");
    }
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    public void Bodies_closing_a_gap_within_one_step_meet_without_passing_into_each_other_and_keep_only_the_closing_speed(float massA, float massB)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        const float gap = 0.04f; // each would cover 0.06 in the step
        var a = f.Capsule(new Vector3(-0.4f - gap / 2, 0, 0));
        var b = f.Capsule(new Vector3(0.4f + gap / 2, 0, 0));
        var ra = a.AttachedRigidbody!;
        var rb = b.AttachedRigidbody!;
        ra.Mass = massA;
        rb.Mass = massB;
        foreach (var r in new[] { ra, rb })
        {
            r.Constraints = RigidbodyConstraints.FreezeRotation;
        }

        f.Steps(1); // settles the bodies on the ground
        // The velocities are set once, after settling, and no Drive renews them, so the single
        // step below shows the contact's own result.
        ra.Velocity = new Vector3(3, 0, 0);
        rb.Velocity = new Vector3(-3, 0, 0);
        f.Steps(1);

        float distance = b.Transform.Position.X - a.Transform.Position.X;
        Assert.InRange(distance, 0.8f - 1e-3f, 0.8f + 1e-3f);

        // The closing speed beyond the gap is exchanged by mass; what is left closes the gap exactly in the step.
        float closing = ra.Velocity.X - rb.Velocity.X;
        // The gap of 0.04 closed in 0.02 s leaves a closing speed of 2 out of the 6 they had.
        Assert.InRange(closing, gap / PhysicsFixture.Step - 0.05f, gap / PhysicsFixture.Step + 0.05f);
        // Total momentum is kept. For masses 1 and 3 it is 3 × (1 - 3) = -6: the light body ends
        // near 0 and the heavy one near -2, which also gives the closing speed of 2.
        Assert.InRange(ra.Velocity.X * massA + rb.Velocity.X * massB, 3f * (massA - massB) - 0.01f, 3f * (massA - massB) + 0.01f);
    }

    [Fact]
    public void Unit_walking_off_the_edge_of_the_ground_falls_instead_of_standing_on_air()
    {
        using var f = new PhysicsFixture();
        // The ground is built by hand at a limited size, 10 by 10 with its top at y = 0, so that
        // it has an edge at x = 5 to walk off.
        f.StaticBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), "Ground");
        var unit = f.Capsule(new Vector3(3, 0, 0));
        unit.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
        unit.SceneObject.AddComponent<Drive>().Velocity = new Vector3(3, 0, 0);

        // At speed 3 the unit is at about x = 4.5 by now, still over the ground, with its centre
        // at the standing height of 0.8.
        f.Steps(25); // half a second on the ground: it stands on it
        Assert.InRange(unit.Transform.Position.Y, 0.8f - 0.01f, 0.8f + 0.01f);

        // Past the edge (x = 5 plus its radius) after about 0.8 s. The drive writes a level velocity every step, so
        // the unit sinks by one step of gravity at a time rather than dropping: slowly, but nothing holds it up.
        f.Steps(75);
        Assert.True(unit.Transform.Position.X > 5.5f);
        // 0.7 is 0.1 below the standing height, more than the 0.01 allowed on the ground, so
        // contact slack cannot pass for falling.
        Assert.True(unit.Transform.Position.Y < 0.7f, $"the unit stands at {unit.Transform.Position} beyond the edge");
    }
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezePositionZ)]
    public void Frozen_position_axis_holds_while_another_body_pushes_along_it(RigidbodyConstraints frozen)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var post = f.Capsule(Vector3.Zero);
        post.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation | frozen;
        // The offset of 0.1 in z slants the contact, so the pusher shoves the post along z as well
        // as x and both frozen axes are put to the test.
        var pusher = f.Capsule(new Vector3(-2, 0, 0.1f));
        pusher.AttachedRigidbody!.Constraints = RigidbodyConstraints.FreezeRotation;
        pusher.SceneObject.AddComponent<Drive>().Velocity = new Vector3(3, 0, 0);

        f.Steps(100); // they meet after half a second and the pusher keeps pressing for a second and a half
        var p = post.Transform.Position;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0)
        {
            // Compared exactly: a frozen axis may not drift at all, whatever the contact pushes
            // with.
            Assert.Equal(0f, p.X);
        }
        else
        {
            // Free along x: the post is shoved ahead of the pusher.
            Assert.True(p.X > 2f, $"the post should give way along x, it stands at {p}");
        }

        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            Assert.Equal(0f, p.Z);
        }

        // Measured in the ground plane because the post may have slipped sideways along a free
        // axis. Touching is 0.8, and 0.05 of squeeze is allowed while the pusher keeps pressing.
        float apart = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pusher.Transform.Position.X, pusher.Transform.Position.Z));
        Assert.True(apart > 0.8f - 0.05f, $"the pusher is {0.8f - apart} into the post");
    }
}
