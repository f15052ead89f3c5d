/*
 * Checks the physics step's pair search by random scenes: a generator draws a Scene of Piece
 * records, Build turns it into objects inside a fresh HeadlessRunner, and PrepareForTest fills the
 * world's pair tables. One property prepares the same world three times and compares the tables as
 * sorted text, with the meeting of every pair as the expected result. The other prepares once,
 * with ranking, and measures floor contacts and upright pairs again with Geometry.Collide. The
 * runner must exist before Build, and the tables must be read before the next PrepareForTest on
 * that world.
 */
using System.Globalization;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Reelkeep.Engine.Tests.Physics;

/// <summary>
/// The step's fast paths held to plain references on random scenes: the grid pair search (plain table and hash
/// table, shapes in one cell, in several and too large for the grid, the vector tests and their tails) against
/// meeting every collider with every other, and the short ways of walking units and floors against the general
/// shape test.
/// </summary>
public sealed class PairSearchProperties
{
    /// <summary>
    /// Step length in seconds, shared by the runner and PrepareForTest; the unit check also
    /// multiplies by it to turn a closing speed back into a gap.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>One collider of a random scene. Kind: 0 sphere, 1 upright capsule, 2 tilted capsule, 3 box, 4 turned
    /// box, 5 slab wider than the grid takes in its cells. Body: 0 none, 1 free, 2 walking (no turning), 3 kinematic,
    /// 4 a child of the previous collider's object, on its body.</summary>
    public sealed record Piece(int Kind, int X, int Y, int Z, int Size, int Body, bool Trigger, int Layer, int Vx, int Vz)
    {
        /// <summary>
        /// Replaces the record's long member list with one short piece, written the same under
        /// every culture, so that a failing scene stays readable.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"k{Kind} ({X},{Y},{Z}) s{Size} b{Body}{(Trigger ? " trigger" : "")} l{Layer} v({Vx},{Vz})");
    }

    public sealed record Scene(float Spread, Piece[] Pieces)
    {
        /// <summary>
        /// Joins the pieces by hand because a record prints an array member as its type name only.
        /// </summary>
        public override string ToString() => $"spread {Spread}: " + string.Join("; ", Pieces.Select(p => p.ToString()));
    }

    /// <summary>
    /// Positions are whole grid numbers that Build scales by the scene's spread, so one piece
    /// serves dense and sparse scenes alike. About one piece in ten is a trigger, and a quarter lie
    /// on layers 1 and 2, the two that Build makes ignore each other.
    /// </summary>
    private static Gen<Piece> PieceGen(Gen<int> kind, Gen<int> body) =>
        from k in kind
        from x in Gen.Choose(-20, 20)
        from y in Gen.Choose(-2, 6)
        from z in Gen.Choose(-20, 20)
        from size in Gen.Choose(1, 12)
        from b in body
        from trigger in Gen.Frequency((9, Gen.Constant(false)), (1, Gen.Constant(true)))
        from layer in Gen.Frequency((6, Gen.Constant(0)), (1, Gen.Constant(1)), (1, Gen.Constant(2)))
        from vx in Gen.Choose(-8, 8)
        from vz in Gen.Choose(-8, 8)
        select new Piece(k, x, y, z, size, b, trigger, layer, vx, vz);

    /// <summary>
    /// Spread decides how far X and Z reach: 0.3 packs the roots within 6 units of the origin, 40
    /// scatters them up to 800 away. 40 is listed twice, so two scenes in five are sparse.
    /// </summary>
    private static Arbitrary<Scene> AnyScene() =>
        (from spread in Gen.Elements(0.3f, 1f, 4f, 40f, 40f)
         from pieces in Gen.Choose(1, 60).SelectMany(n => Gen.ArrayOf(PieceGen(
             Gen.Frequency((3, Gen.Constant(0)), (5, Gen.Constant(1)), (1, Gen.Constant(2)), (2, Gen.Constant(3)), (1, Gen.Constant(4)), (1, Gen.Constant(5))),
             Gen.Frequency((2, Gen.Constant(0)), (2, Gen.Constant(1)), (4, Gen.Constant(2)), (1, Gen.Constant(3)), (1, Gen.Constant(4)))), n))
         select new Scene(spread, pieces)).ToArbitrary();

    /// <summary>Walking units (upright capsules and spheres, a few free to turn) over the ground among a few boxes.</summary>
    private static Arbitrary<Scene> Crowd() =>
        (from spread in Gen.Elements(0.15f, 0.3f, 0.6f)
         from pieces in Gen.Choose(2, 80).SelectMany(n => Gen.ArrayOf(PieceGen(
             Gen.Frequency((1, Gen.Constant(0)), (6, Gen.Constant(1)), (1, Gen.Constant(3))),
             Gen.Frequency((1, Gen.Constant(0)), (1, Gen.Constant(1)), (8, Gen.Constant(2)))).Select(p => p with { Trigger = false, Layer = 0 }), n))
         select new Scene(spread, pieces.Prepend(new Piece(5, 0, -2, 0, 1, 0, false, 0, 0, 0)).ToArray())).ToArbitrary();

    private static void Build(Scene scene)
    {
        Engine.Physics.Gravity = Vector3.Zero;
        // Gives the searches pairs that have to be left out: a piece on layer 1 and one on layer
        // 2.
        Engine.Physics.IgnoreLayerCollision(1, 2);
        // The last piece with a Body other than 4, so several children in a row hang on the same
        // parent and never on one another.
        SceneObject? previous = null;
        int n = 0;
        foreach (var p in scene.Pieces)
        {
            var o = new SceneObject("Piece" + n++);
            var at = new Vector3(p.X * scene.Spread, p.Y * 0.5f, p.Z * scene.Spread);
            if (p.Body == 4 && previous != null)
            {
                o.Transform.SetParent(previous.Transform, false);
                // The offset ignores the spread: at most 2 units sideways, which keeps a child
                // near its parent even in a sparse scene.
                o.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z) * 0.1f;
            }
            else
            {
                o.Transform.Position = at;
            }

            o.Layer = p.Layer;
            float size = p.Size * 0.15f;
            Collider c = p.Kind switch
            {
                0 => o.AddComponent<SphereCollider>(),
                1 or 2 => o.AddComponent<CapsuleCollider>(),
                _ => o.AddComponent<BoxCollider>(),
            };
            switch (c)
            {
                case SphereCollider s:
                    s.Radius = size;
                    break;
                case CapsuleCollider cap:
                    cap.Radius = size * 0.5f;
                    // Five radii high at every size, so the capsule keeps a straight part: Size 4
                    // gives radius 0.3 and height 1.5.
                    cap.Height = size * 2.5f;
                    break;
                case BoxCollider box:
                    // The slab ignores Size. As the ground of Crowd it has Y -2, hence its centre
                    // at -1 and its top at -0.5.
                    box.Size = p.Kind == 5 ? new Vector3(120f, 1f, 90f) : new Vector3(size, size * 0.7f, size * 1.3f);
                    break;
            }

            if (p.Kind is 2 or 4)
            {
                // The angles come from the piece's own coordinates, so the printed scene is enough
                // to rebuild them; a piece at 0,0,0 stays unturned.
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(p.X * 0.3f, p.Z * 0.2f, p.Y * 0.1f);
            }

            c.IsTrigger = p.Trigger;
            // A child normally gets no body of its own. With no parent yet, as when the first
            // piece has Body 4, it was placed as a root above and gets a free body here.
            if (p.Body is 1 or 2 or 3 || (p.Body == 4 && previous == null))
            {
                var rb = o.AddComponent<Rigidbody>();
                rb.Velocity = new Vector3(p.Vx, 0f, p.Vz) * 0.5f;
                rb.AngularDrag = 0f;
                rb.IsKinematic = p.Body == 3;
                if (p.Body == 2)
                {
                    rb.Constraints = RigidbodyConstraints.FreezeRotation;
                }
            }

            if (p.Body != 4)
            {
                previous = o;
            }
        }
    }

    private static string Describe(in PhysicsWorld.Pair p) => $"{p.A}-{p.B} bodies {p.BA},{p.BB} fixed {p.Fixed} upright {p.Upright} on box {p.OnBox}";

    /// <summary>What the pair search filed, in an order of its own.</summary>
    private static string[] Filed(PhysicsWorld w)
    {
        // Turns the tables into text at once, since a later PrepareForTest refills them. Pair
        // indices depend on the order of the search, so each line spells out the pair behind an
        // index instead of the index.
        ref var pairs = ref w.PairsForTest;
        ref var bodies = ref w.BodiesForTest;
        var lines = new List<string>();
        for (int p = 0; p < pairs.Count; p++)
        {
            lines.Add("pair " + Describe(pairs.Pair[p]));
        }

        for (int k = 0; k < pairs.FixedCount; k++)
        {
            int p = pairs.Fixed[k];
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"wall {Describe(pairs.Pair[p])} depth {pairs.Depth[p]:F5} normal {pairs.Normal[p]:F4}"));
        }

        for (int k = 0; k < pairs.FloorCount; k++)
        {
            int p = pairs.Floor[k];
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"floor {Describe(pairs.Pair[p])} body {pairs.FloorBody[k]} box {pairs.FloorBox[k]} depth {pairs.Depth[p]:F5}"));
        }

        for (int k = 0; k < pairs.BodyPairs; k++)
        {
            lines.Add($"ranked {Describe(pairs.Pair[pairs.RankPair[k]])} bodies {pairs.RankA[k]},{pairs.RankB[k]}");
        }

        for (int k = 0; k < pairs.TriggerCount; k++)
        {
            lines.Add("trigger " + Describe(pairs.Trigger[k]));
        }

        for (int k = 0; k < bodies.Seeded; k++)
        {
            lines.Add("by a wall " + bodies.Queue[k]);
        }

        // Sorting drops the order of finding but keeps duplicates, so a pair filed twice still
        // shows as a difference.
        lines.Sort(StringComparer.Ordinal);
        return lines.ToArray();
    }

    [Property(MaxTest = 600)]
    public Property The_grid_search_files_what_meeting_every_pair_files() => Prop.ForAll(AnyScene(), scene =>
    {
        using var run = new HeadlessRunner(Dt);
        Build(scene);
        var w = run.Runtime.Physics;

        // The grid's table filled shape by shape, and entry by entry as it is for large scenes.
        w.GridForTest.FillInOrderFrom = int.MaxValue;
        // The threshold has to be set before the call that fills the grid: int.MaxValue is out of
        // reach of any scene here, while 0 is met by all. No step runs between the three calls, so
        // the scene stays the same.
        w.PrepareForTest(Dt, allPairs: false, rank: false);
        var grid = Filed(w);
        w.GridForTest.FillInOrderFrom = 0;
        w.PrepareForTest(Dt, allPairs: false, rank: false);
        var inOrder = Filed(w);
        w.PrepareForTest(Dt, allPairs: true, rank: false);
        var all = Filed(w);

        Assert.Equal(all, grid);
        Assert.Equal(all, inOrder);
    });

    private static void SameContact(in ShapeData a, in ShapeData b, float depth, Vector3 normal, string what)
    {
        // The shapes must come in the pair's own order, A then B, because swapping them reverses
        // the normal.
        Geometry.Collide(a, b, out var general);
        Assert.True(MathF.Abs(general.Depth - depth) < 1e-4f, $"{what}: depth {depth} by the short way, {general.Depth} by the general test");

        // Shapes whose cores meet have no one normal.
        if (general.Depth < a.Radius + b.Radius - 1e-3f)
        {
            // Reached only when the cores are more than 1e-3 apart: two units of radius 0.3 have
            // their normals compared up to a depth of 0.599.
            Assert.True(Vector3.Distance(general.Normal, normal) < 1e-3f, $"{what}: normal {normal} by the short way, {general.Normal} by the general test");
        }
    }

    [Property(MaxTest = 200)]
    public Property Walking_units_and_floors_measure_as_the_general_shape_test_does() => Prop.ForAll(Crowd(), scene =>
    {
        using var run = new HeadlessRunner(Dt);
        Build(scene);
        var w = run.Runtime.Physics;
        // Ranking is on here, as the second loop walks the pairs in their packed order.
        w.PrepareForTest(Dt, allPairs: false, rank: true);
        ref var pairs = ref w.PairsForTest;
        ref var colliders = ref w.CollidersForTest;
        ref var bodies = ref w.BodiesForTest;

        for (int k = 0; k < pairs.FloorCount; k++)
        {
            var pr = pairs.Pair[pairs.Floor[k]];
            SameContact(colliders.Shape[pr.A], colliders.Shape[pr.B], pairs.Depth[pairs.Floor[k]], pairs.Normal[pairs.Floor[k]], "floor " + Describe(pr));
        }

        for (int k = 0; k < pairs.OrderCount; k++)
        {
            // Packed and PackedBlock share the index k, whereas Pair, Depth and Normal go by
            // e.Pair; mixing the two would compare different pairs.
            var e = pairs.Packed[k];
            var pr = pairs.Pair[e.Pair];
            if (!e.Upright)
            {
                continue;
            }

            ref readonly var a = ref colliders.Shape[pr.A];
            ref readonly var b = ref colliders.Shape[pr.B];
            if (e.Plain)
            {
                // Two units that do not turn are measured as they are packed: the normal and the closing speed their gap allows.
                var block = pairs.PackedBlock[k];
                // W is the gap divided by Dt, and zero once the shapes overlap: a general depth of
                // -0.01 should give 0.5, a depth of 0.03 should give 0. Only the gap can therefore
                // be compared, not how deep an overlap is.
                Geometry.Collide(a, b, out var general);
                Assert.True(MathF.Abs(block.W * Dt - MathF.Max(-general.Depth, 0f)) < 1e-4f, $"unit pair {Describe(pr)}: gap {block.W * Dt}, general depth {general.Depth}");
                if (general.Depth < a.Radius + b.Radius - 1e-3f)
                {
                    Assert.True(Vector3.Distance(general.Normal, new Vector3(block.X, block.Y, block.Z)) < 1e-3f, $"unit pair {Describe(pr)}: normal");
                }
            }
            else if (bodies.InvInertia[pr.BA] > 0f || bodies.InvInertia[pr.BB] > 0f)
            {
                // With a body that can turn, the result is read from the Depth and Normal tables
                // and so can be held to the general test in full, overlaps included.
                SameContact(a, b, pairs.Depth[e.Pair], pairs.Normal[e.Pair], "turning pair " + Describe(pr));
            }
        }
    });
}
