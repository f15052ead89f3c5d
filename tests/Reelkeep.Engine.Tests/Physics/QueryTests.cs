using System.Numerics;

namespace Reelkeep.Engine.Tests.Physics;

public class QueryTests
{
    private static readonly Vector3 Bottom = new(0, -10, 0);
    private static readonly Vector3 Top = new(0, 10, 0);

    private static List<RaycastHit> CastZone(float radius, int mask = -1)
    {
        var hits = new List<RaycastHit>();
        Engine.Physics.CapsuleCastAll(Bottom, Top, radius, Vector3.UnitY, 100f, mask, hits);
        return hits;
    }

    [Theory]
    // Units standing on the ground at a horizontal distance from the axis; the zone's radius is 5.
    [InlineData(0f, true)]
    [InlineData(4.9f, true)]
    [InlineData(5.39f, true)] // a 0.4 radius still reaches in
    [InlineData(5.41f, false)]
    [InlineData(30f, false)]
    public void Vertical_zone_cast_counts_units_already_inside_it(float distance, bool hit)
    {
        using var f = new PhysicsFixture();
        var unit = f.Capsule(new Vector3(distance * 0.6f, 0, distance * 0.8f), 0.4f);
        f.Steps(1);
        var hits = CastZone(5f);
        Assert.Equal(hit, hits.Count == 1);
        if (hit)
        {
            Assert.Same(unit, hits[0].Collider);
            Assert.Equal(0f, hits[0].Distance);
        }
    }

    [Theory]
    [InlineData(1e9f)]
    [InlineData(3e9f)]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    public void A_zone_of_any_finite_radius_returns_and_finds_what_is_inside(float radius)
    {
        using var f = new PhysicsFixture();
        f.Capsule(new Vector3(30, 0, 0), 0.4f);
        f.Capsule(new Vector3(-1e6f, 0, 2e6f), 0.4f);
        f.Steps(1);

        // The cell range of such a zone once wrapped round 32 bits and its walk never ended.
        Assert.Equal(2, CastZone(radius).Count);

        // So did a sweep that long.
        var hits = new List<RaycastHit>();
        Engine.Physics.CapsuleCastAll(new Vector3(0, 0, -0.5f), new Vector3(0, 0, 0.5f), 0.5f, Vector3.UnitX, radius, -1, hits);
        Assert.Contains(hits, h => h.Collider.Transform.Position.X == 30f);
    }

    [Fact]
    public void Cast_skips_masked_layers_and_sees_a_layer_change_without_a_step()
    {
        using var f = new PhysicsFixture();
        const int enemy = 8, dead = 10;
        var a = f.Capsule(new Vector3(1, 0, 0), name: "A");
        var b = f.Capsule(new Vector3(-1, 0, 0), name: "B");
        var c = f.Capsule(new Vector3(0, 0, 2), name: "C");
        a.SceneObject.Layer = b.SceneObject.Layer = c.SceneObject.Layer = enemy;
        f.StaticBox(new Vector3(0, 0, -2), Vector3.One).SceneObject.Layer = 0;
        f.Steps(1);
        int mask = LayerMask.FromLayers(enemy);

        Assert.Equal(new Collider[] { a, b, c }, CastZone(5f, mask).Select(h => h.Collider));
        b.SceneObject.Layer = dead;
        Assert.Equal(new Collider[] { a, c }, CastZone(5f, mask).Select(h => h.Collider));
        Assert.Equal(4, CastZone(5f).Count);
    }

    [Fact]
    public void Sweep_reports_shapes_ahead_nearest_first_with_their_distance_after_the_initial_overlaps()
    {
        using var f = new PhysicsFixture();
        var far = f.Sphere(new Vector3(0, 0, 10), 1f, body: false, name: "Far");
        var near = f.StaticBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2), "Near");
        var beside = f.Sphere(new Vector3(3, 0, 5), 1f, body: false, name: "Beside");
        var start = f.Sphere(new Vector3(0, 0, 0), 0.5f, body: false, name: "Start");
        var behind = f.Sphere(new Vector3(0, 0, -5), 1f, body: false, name: "Behind");

        var hits = new List<RaycastHit>();
        int n = Engine.Physics.CapsuleCastAll(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.5f, Vector3.UnitZ, 20f, -1, hits);
        Assert.Equal(3, n);
        Assert.Equal(new Collider[] { start, near, far }, hits.Select(h => h.Collider));
        Assert.Equal(3.5f, hits[1].Distance, 3);
        Assert.Equal(8.5f, hits[2].Distance, 2);
        Assert.Equal(-1f, hits[1].Normal.Z, 3);
        Assert.DoesNotContain(hits, h => h.Collider == beside || h.Collider == behind);
    }

    [Fact]
    public void NonAlloc_cast_fills_the_callers_array_with_the_nearest_hits()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 5; i++)
        {
            f.Sphere(new Vector3(0, 0, 2 + 2 * i), 0.5f, body: false, name: "S" + i);
        }

        var buffer = new RaycastHit[3];
        int n = Engine.Physics.CapsuleCastNonAlloc(Vector3.Zero, Vector3.Zero, 0.1f, Vector3.UnitZ, buffer, 50f);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "S0", "S1", "S2" }, buffer.Select(h => h.Collider.Name));
    }

    [Fact]
    public void Raycast_returns_the_nearest_surface_and_ignores_shapes_around_its_origin()
    {
        using var f = new PhysicsFixture();
        f.Sphere(Vector3.Zero, 1f, body: false, name: "Around");
        var wall = f.StaticBox(new Vector3(0, 0, 6), new Vector3(4, 4, 1), "Wall");
        f.Sphere(new Vector3(0, 0, 9), 1f, body: false, name: "Behind");

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 50f));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 5.5f), hit.Point);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f));
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, LayerMask.FromLayers(3)));
    }

    [Fact]
    public void OverlapSphere_finds_touching_shapes_of_every_kind_and_sees_moves_made_between_steps()
    {
        using var f = new PhysicsFixture();
        var box = f.StaticBox(new Vector3(2.4f, 0, 0), Vector3.One, "Box");
        var cap = f.Capsule(new Vector3(0, -5, 1.5f), 0.6f, 4f, body: false, name: "Capsule");
        var ball = f.Sphere(new Vector3(0, 5, 0), 1f, body: false, name: "Ball");

        var found = new List<Collider>();
        Engine.Physics.OverlapSphere(Vector3.Zero, 2f, -1, found);
        Assert.Equal(new Collider[] { box, cap }, found);

        ball.Transform.Position = new Vector3(0, 2.5f, 0);
        Engine.Physics.OverlapSphere(Vector3.Zero, 2f, -1, found);
        Assert.Equal(new Collider[] { box, cap, ball }, found);
    }

    [Theory]
    // Upright capsules around and above an upright cast going up or down: the shortcut for upright shapes
    // must agree with the general sweep on hit, distance and point.
    [InlineData(0.5f, 12f, 1f)]
    [InlineData(1.7f, 12f, 1f)]
    [InlineData(1.79f, 30f, 1f)]
    [InlineData(1.81f, 30f, 1f)]
    [InlineData(0f, -8f, -1f)]
    [InlineData(1.2f, -20f, -1f)]
    [InlineData(1.2f, -20f, 1f)]
    [InlineData(1.0f, 1f, 1f)]
    public void Upright_sweep_agrees_with_the_general_sweep(float offset, float height, float up)
    {
        using var f = new PhysicsFixture();
        var target = f.Capsule(new Vector3(offset, height, 0), 0.3f, 1.6f, body: false);
        var hits = new List<RaycastHit>();
        Engine.Physics.CapsuleCastAll(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 1.5f, new Vector3(0, up, 0), 25f, -1, hits);

        var cast = ShapeData.Capsule(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 1.5f);
        bool expected = Geometry.Sweep(cast, new Vector3(0, up, 0), 25f, target.WorldShape(), false, out float d, out var point, out _);
        Assert.Equal(expected, hits.Count == 1);
        if (expected)
        {
            Assert.Equal(d, hits[0].Distance, 2);
            Assert.True(Vector3.Distance(point, hits[0].Point) < 0.05f, $"{point} against {hits[0].Point}");
        }
    }

    [Theory]
    // A small shape reaching over a cell edge, met from the far cell only: by a query and by a moving body.
    // Other shapes close by (the grid packs its cells in a plain table) or far off (it hashes them).
    [InlineData(0.9f, 1f, 0f, false)]
    [InlineData(-1.1f, 1f, 0f, false)]
    [InlineData(0.9f, 0f, 1f, false)]
    [InlineData(-1.1f, 0f, 1f, false)]
    [InlineData(0.9f, 1f, 0f, true)]
    [InlineData(-1.1f, 1f, 0f, true)]
    [InlineData(0.9f, 0f, 1f, true)]
    [InlineData(-1.1f, 0f, 1f, true)]
    public void Shapes_reaching_over_a_cell_edge_are_met_from_the_far_cell(float at, float alongX, float alongZ, bool spread)
    {
        using var f = new PhysicsFixture();
        var axis = new Vector3(alongX, 0, alongZ);

        // Enough shapes elsewhere that a small query walks the grid instead of testing everything.
        for (int k = 0; k < 8; k++)
        {
            f.Sphere(spread ? new Vector3(50 + k * 2, 5, 50) : new Vector3(-3 + k, 5, 3), 0.3f, body: false);
        }

        var still = f.Sphere(axis * at + new Vector3(0, 5, 0), 0.3f, body: false, name: "Still");
        Assert.Equal(new Collider[] { still }, Engine.Physics.OverlapSphere(axis * (at + 0.4f) + new Vector3(0, 5, 0), 0.15f));

        var moving = f.Sphere(axis * (at + 0.5f) + new Vector3(0, 5, 0), 0.3f, name: "Moving");
        moving.SceneObject.GetComponent<Rigidbody>()!.UseGravity = false;
        f.Steps(1);
        Assert.True(Vector3.Distance(moving.Transform.Position, still.Transform.Position) >= 0.6f - 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_builds_a_body_at_the_scale_and_place_its_transform_has_then_and_queries_trust_it(bool child)
    {
        // The step keeps the pose, scale and version of a body's transform in its own table; a query after the
        // step must see the body where and as large as it is, however the game changed it between steps.
        using var f = new PhysicsFixture();
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0, 1, 0);
        var ball = f.Sphere(new Vector3(0, 2, 0), 0.5f);
        var rb = ball.SceneObject.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        if (child)
        {
            ball.Transform.SetParent(holder.Transform);
        }

        f.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 3);

        // Grown between steps, then moved by the step itself: the step's shape is the one the query reads.
        (child ? holder.Transform : ball.Transform).LocalScale = new Vector3(2f);
        rb.MovePosition(new Vector3(0, 3, 0));
        f.Steps(1);
        Assert.Equal(new Vector3(0, 3, 0), ball.Transform.Position);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(6f, hit.Distance, 3);

        // Moved by the game after the step: the query notices without another step.
        ball.Transform.Position = new Vector3(0, 1, 0);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(8f, hit.Distance, 3);
    }
}
