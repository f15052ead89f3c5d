/*
 * Checks BezierPath lookups by distance and by fraction of length against shapes with known
 * answers: a straight 10-unit line and a near-circle of radius 5. Line builds the open path that
 * most tests use. Setting anchors yields evenly spaced local samples, which the lookups turn into
 * world points, directions and rotations. Distances beyond either end are first brought back onto
 * the path by the EndOfPathInstruction.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Paths;

public sealed class BezierPathTests : IDisposable
{
    private readonly HeadlessRunner runner = new();

    public void Dispose() => runner.Dispose();

    private static BezierPath Line(float length)
    {
        // Three anchors on a line: uneven Bezier parameter speed, so only even resampling gives exact distances.
        var path = new SceneObject("Line").AddComponent<BezierPath>();
        path.SetAnchors(new[] { Vector3.Zero, new Vector3(length * 0.2f, 0, 0), new Vector3(length, 0, 0) }, closed: false);
        return path;
    }

    /// <summary>
    /// Loop wraps by the length, so -3 becomes 7. Reverse folds with a period of twice the length:
    /// 12 is 2 back from the end, which is 8, and 25 is 5 into the second round trip. Stop clamps
    /// to the nearer end.
    /// </summary>
    public static TheoryData<float, EndOfPathInstruction, float> EndCases => new()
    {
        // distance, end instruction, expected x on a 10-unit line
        { 4f, EndOfPathInstruction.Loop, 4f },
        { 12f, EndOfPathInstruction.Loop, 2f },
        { -3f, EndOfPathInstruction.Loop, 7f },
        { 12f, EndOfPathInstruction.Reverse, 8f },
        { 25f, EndOfPathInstruction.Reverse, 5f },
        { -3f, EndOfPathInstruction.Reverse, 3f },
        { 10f, EndOfPathInstruction.Reverse, 10f },
        { 12f, EndOfPathInstruction.Stop, 10f },
        { -3f, EndOfPathInstruction.Stop, 0f },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Point_at_distance_follows_the_end_instruction(float distance, EndOfPathInstruction end, float expectedX)
    {
        var path = Line(10f);

        Assert.Equal(10f, path.Length, 2);
        var p = path.GetPointAtDistance(distance, end);
        Assert.Equal(expectedX, p.X, 2);
        Assert.Equal(0f, p.Y, 4);
    }

    [Theory]
    [InlineData(0.25f, EndOfPathInstruction.Loop, 2.5f)]
    [InlineData(1.5f, EndOfPathInstruction.Loop, 5f)]
    [InlineData(1.5f, EndOfPathInstruction.Reverse, 5f)]
    [InlineData(1.2f, EndOfPathInstruction.Stop, 10f)]
    [InlineData(1f, EndOfPathInstruction.Loop, 0f)]
    public void Point_at_time_is_a_fraction_of_the_length(float t, EndOfPathInstruction end, float expectedX)
    {
        // The fraction is scaled by the length before the end instruction applies: 1.5 is distance
        // 15, which both Loop and Reverse bring to 5. Exactly 1 under Loop is the start again,
        // hence 0.
        Assert.Equal(expectedX, Line(10f).GetPointAtTime(t, end).X, 2);
    }

    [Theory]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    [InlineData(EndOfPathInstruction.Stop)]
    public void Rotation_looks_along_the_path_and_a_walker_corrected_by_90_degrees_about_forward_stands_upright(EndOfPathInstruction end)
    {
        var path = Line(10f);
        // In r * walkerFix the fix acts first, about the walker's own forward axis, so it changes
        // which way is up but leaves the heading alone.
        var walkerFix = EngineMath.Euler(0, 0, 90);

        // One distance on the line, one past its end and one before its start. Forward stays +X
        // even at 13 under Reverse, where the point is on its way back.
        foreach (float d in new[] { 3f, 13f, -4f })
        {
            var r = path.GetRotationAtDistance(d, end);
            var forward = Vector3.Transform(EngineMath.Forward, r * walkerFix);
            var up = Vector3.Transform(EngineMath.Up, r * walkerFix);
            Assert.True(Vector3.Distance(new Vector3(1, 0, 0), forward) < 1e-3f, $"forward {forward} at {d}");
            Assert.True(Vector3.Distance(EngineMath.Up, up) < 1e-3f, $"up {up} at {d}");
        }
    }

    [Fact]
    public void A_closed_path_is_sampled_evenly_round_a_circle_and_wraps_onto_its_start()
    {
        var so = new SceneObject("Ring");
        var path = so.AddComponent<BezierPath>();
        path.Spacing = 0.25f;
        path.SetAnchors(new[] { new Vector3(5, 0, 0), new Vector3(0, 0, 5), new Vector3(-5, 0, 0), new Vector3(0, 0, -5) }, closed: true);

        // The curve through four anchors only approximates a circle, so its length may be 3% off
        // 2πr, about 31.4.
        Assert.InRange(path.Length, 2 * MathF.PI * 5 * 0.97f, 2 * MathF.PI * 5 * 1.03f);
        var s = path.LocalSamples;
        // The gap before the last sample is left out, because the length need not be a whole
        // number of spacings.
        for (int i = 1; i < s.Count - 1; i++)
        {
            Assert.InRange(Vector3.Distance(s[i - 1], s[i]), 0.24f, 0.2501f);
            Assert.InRange(s[i].Length(), 4.6f, 5.2f);
        }

        Assert.True(Vector3.Distance(path.GetPointAtDistance(0f), path.GetPointAtDistance(path.Length)) < 1e-4f);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(3f), path.GetPointAtDistance(3f + path.Length)) < 1e-3f);
        // Directions close the loop smoothly: the start and the end look the same way.
        var a = path.GetDirectionAtDistance(0f);
        // Taken just short of the full length, since the full length itself wraps to the start and
        // would compare the start with itself.
        var b = path.GetDirectionAtDistance(path.Length - 1e-4f);
        Assert.True(Vector3.Dot(a, b) > 0.99f);
    }

    [Fact]
    public void Points_follow_the_path_objects_pose_and_copies_rebuild_their_own_sampling()
    {
        var path = Line(10f);
        path.Transform.Position = new Vector3(0, 2, 0);
        path.Transform.Rotation = EngineMath.Euler(0, 90, 0);

        var p = path.GetPointAtDistance(4f, EndOfPathInstruction.Stop);
        // A yaw of 90 degrees turns local +X into world -Z, so 4 units along the line is z = -4,
        // raised by the object's height of 2.
        Assert.True(Vector3.Distance(new Vector3(0, 2, -4), p) < 1e-2f, p.ToString());
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), path.GetDirectionAtDistance(4f)) < 1e-3f);

        var copy = SceneObject.Instantiate(path.SceneObject).GetComponent<BezierPath>()!;
        // Reshaping the copy must leave the source's length at 10, which it would not if the two
        // shared their samples.
        copy.SetAnchors(new[] { Vector3.Zero, new Vector3(0, 0, 3) }, closed: false);
        Assert.Equal(3f, copy.Length, 2);
        Assert.Equal(10f, path.Length, 2);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(4, true)]
    [InlineData(3, true)]
    public void Malformed_point_lists_are_refused(int count, bool closed)
    {
        var path = new SceneObject("P").AddComponent<BezierPath>();

        // Chained cubic segments take 3n + 1 points when open and 3n when closed, so 3 and 5 open
        // and 4 closed do not fit. Three closed points would be a single segment meeting itself,
        // and that is refused too.
        Assert.Throws<ArgumentException>(() => path.SetPoints(new Vector3[count], closed));
    }
}
