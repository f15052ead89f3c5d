using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Reelkeep.Engine.Tests.Physics;

/// <summary>The shape tests held to brute force: closest points by sampling the segments, contacts of round
/// shapes and boxes by the distance of sampled core points.</summary>
public sealed class GeometryProperties
{
    private static Gen<float> Coord(float range) => Gen.Choose(-1000, 1000).Select(i => i * range / 1000f);

    private static Gen<Vector3> Point(float range) =>
        from x in Coord(range)
        from y in Coord(range)
        from z in Coord(range)
        select new Vector3(x, y, z);

    /// <summary>A sphere or capsule; every fourth an upright one, as the crowd is made of.</summary>
    private static Gen<ShapeData> Round() =>
        from a in Point(3f)
        from d in Point(1.5f)
        from kind in Gen.Choose(0, 3)
        from r in Gen.Choose(5, 100).Select(i => i / 100f)
        let b = kind == 0 ? a : kind == 1 ? a + new Vector3(0, MathF.Abs(d.Y) + 0.1f, 0) : a + d
        select ShapeData.Capsule(a, b, r);

    private static Gen<ShapeData> Box() =>
        from c in Point(2f)
        from h in Point(1.5f)
        from yaw in Gen.Choose(0, 7)
        from tilt in Gen.Choose(0, 3)
        select MakeBox(c, Vector3.Abs(h) + new Vector3(0.05f), Quaternion.CreateFromYawPitchRoll(yaw * 0.4f, tilt * 0.3f, 0f));

    private static ShapeData MakeBox(Vector3 center, Vector3 half, Quaternion rot)
    {
        var s = new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(Vector3.UnitY, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
            Half = half,
            A = center,
            B = center,
        };
        s.ComputeBounds();
        return s;
    }

    private static float SegmentDistanceBySampling(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 40; i++)
        {
            var a = Vector3.Lerp(p1, q1, i / 40f);
            for (int j = 0; j <= 40; j++)
            {
                best = MathF.Min(best, Vector3.Distance(a, Vector3.Lerp(p2, q2, j / 40f)));
            }
        }

        return best;
    }

    private static float PointSegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    private static float DistanceToBox(Vector3 p, in ShapeData box)
    {
        var d = p - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        var outside = Vector3.Max(Vector3.Abs(local) - box.Half, Vector3.Zero);
        return outside.Length();
    }

    [Property(MaxTest = 2000)]
    public Property Closest_points_of_two_segments_lie_on_them_and_are_no_further_apart_than_any_sampled_pair() =>
        Prop.ForAll((from p1 in Point(3f) from q1 in Point(3f) from p2 in Point(3f) from q2 in Point(3f) select (p1, q1, p2, q2)).ToArbitrary(), segments =>
        {
            var (p1, q1, p2, q2) = segments;
            Geometry.ClosestSegmentSegment(p1, q1, p2, q2, out var c1, out var c2);

            Assert.True(PointSegmentDistance(c1, p1, q1) < 1e-3f, "the first point lies off its segment");
            Assert.True(PointSegmentDistance(c2, p2, q2) < 1e-3f, "the second point lies off its segment");
            // Sampling finds a pair at most half a sample step from the closest.
            float sampled = SegmentDistanceBySampling(p1, q1, p2, q2);
            Assert.InRange(Vector3.Distance(c1, c2), sampled - (Vector3.Distance(p1, q1) + Vector3.Distance(p2, q2)) / 40f - 1e-3f, sampled + 1e-3f);
        });

    [Property(MaxTest = 2000)]
    public Property Two_round_shapes_touch_by_the_radii_less_the_distance_of_their_cores_whichever_comes_first() =>
        Prop.ForAll(Round().ToArbitrary(), Round().ToArbitrary(), Point(50f).ToArbitrary(), (a, b, shift) =>
        {
            Geometry.Collide(a, b, out var ab);
            Geometry.Collide(b, a, out var ba);
            float cores = SegmentDistanceBySampling(a.A, a.B, b.A, b.B);
            float slack = (Vector3.Distance(a.A, a.B) + Vector3.Distance(b.A, b.B)) / 40f + 1e-3f;

            Assert.InRange(ab.Depth, a.Radius + b.Radius - cores - 1e-3f, a.Radius + b.Radius - cores + slack);
            Assert.Equal(ab.Depth, ba.Depth, 1e-4f);
            Assert.Equal(1f, ab.Normal.Length(), 1e-3f);
            if (cores > 1e-2f)
            {
                // The normal pushes the first away from the second, and swapping them turns it round.
                Assert.True(Vector3.Distance(ab.Normal, -ba.Normal) < 1e-3f, $"normals {ab.Normal} and {ba.Normal}");
            }

            // Where the pair stands does not matter.
            var a2 = a;
            var b2 = b;
            a2.Translate(shift);
            b2.Translate(shift);
            Geometry.Collide(a2, b2, out var moved);
            Assert.Equal(ab.Depth, moved.Depth, 2e-3f);
        });

    [Fact]
    public void A_capsule_lying_nearly_along_a_turned_box_is_found_as_deep_as_it_is()
    {
        // Alternating projections between the core and the box crept along the face here and stopped while the
        // core's nearest point was still far off: the capsule read 5 cm clear of the box, 6 cm inside it.
        var box = MakeBox(new Vector3(-0.148f, -1.1f, -1.418f), new Vector3(0.932f, 0.9305f, 0.3695f), Quaternion.CreateFromYawPitchRoll(0.8f, 0f, 0f));
        var s = ShapeData.Capsule(new Vector3(1.092f, -0.294f, -2.274f), new Vector3(0.240f, -0.3015f, -0.981f), 0.09f);
        float nearest = float.MaxValue;
        for (int i = 0; i <= 10000; i++)
        {
            nearest = MathF.Min(nearest, DistanceToBox(Vector3.Lerp(s.A, s.B, i / 10000f), box));
        }

        Geometry.SegmentBox(s, Vector3.Zero, box, out var c);

        Assert.Equal(s.Radius - nearest, c.Depth, 1e-3f);
    }

    [Property(MaxTest = 2000)]
    public Property A_round_shape_and_a_box_are_found_as_deep_as_they_are_and_a_push_parts_them() =>
        Prop.ForAll(Round().ToArbitrary(), Box().ToArbitrary(), (s, box) =>
        {
            float nearest = float.MaxValue;
            for (int i = 0; i <= 200; i++)
            {
                nearest = MathF.Min(nearest, DistanceToBox(Vector3.Lerp(s.A, s.B, i / 200f), box));
            }

            Geometry.SegmentBox(s, Vector3.Zero, box, out var c);
            Geometry.Collide(s, box, out var general);
            Assert.Equal(c.Depth, general.Depth, 1e-4f);
            if (nearest <= 1e-2f)
            {
                return;
            }

            // Sampling finds a core point at most half a sample step further from the box than the nearest.
            float slack = Vector3.Distance(s.A, s.B) / 200f + 1e-3f;
            Assert.InRange(c.Depth, s.Radius - nearest - 1e-3f, s.Radius - nearest + slack);

            // The normal points out of the box: a push along it leaves them less deep.
            if (c.Depth > 0f)
            {
                var pushed = s;
                pushed.Translate(c.Normal * c.Depth);
                Geometry.SegmentBox(pushed, Vector3.Zero, box, out var after);
                Assert.True(after.Depth < c.Depth, $"{after.Depth} deep after a push out of {c.Depth}");
            }
        });
}
