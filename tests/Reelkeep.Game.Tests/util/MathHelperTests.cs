/*
 * Checks MathHelper's angle, remapping, circle, direction and nearest-candidate functions against
 * values worked out by hand. Most tests call a function directly and compare, scalars within Eps,
 * vectors through Near and rotations through SameRotation. The tests that need frame time or
 * transforms open a HeadlessRunner first and dispose it when they end. Units differ between
 * helpers: the circle helpers and RotateByAngle take radians, while the other angle helpers work
 * in degrees.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Util;

public class MathHelperTests
{
    /// <summary>
    /// Absolute tolerance, used as a scalar difference and as the distance between two vectors, so
    /// expected values must be right to about four decimals.
    /// </summary>
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value of the dot product. The dot is the
    /// cosine of half the angle between the two, so the limit of 1 - 1e-6 lets through about 0.16
    /// degrees.
    /// </summary>
    private static void SameRotation(float zDegrees, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(EngineMath.Euler(0, 0, zDegrees), actual)) > 1 - 1e-6f, $"expected z {zDegrees}, got {EngineMath.ToEuler(actual)}");

    /// <summary>
    /// The result is the angle between the step from the first point to the second and the +x axis,
    /// negative when y falls. From (0,0) to (-1,-1) the step lies 135 degrees from +x and y falls,
    /// so -135 is expected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, -1, -90)]
    [InlineData(0, 0, 0, 1, 90)]
    [InlineData(2, 3, 2, 3, 0)] // no direction at all
    [InlineData(0, 0, 1, 1, 45)]
    [InlineData(0, 0, -1, -1, -135)]
    [InlineData(1, 1, 0, 1, 180)] // level with vec1: positive
    [InlineData(5, 5, 6, 5, 0)]
    public void AngleBetween_is_signed_by_the_y_order(float x1, float y1, float x2, float y2, float expected) =>
        Assert.Equal(expected, MathHelper.AngleBetween(new Vector2(x1, y1), new Vector2(x2, y2)), Eps);

    /// <summary>
    /// The columns are the step between the points. For (0, 1, -1) the x-y part lies 90 degrees
    /// from +x and z falls, giving -90; for (1, -1, 0) the falling y does not count, so 45 stays
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(0, 1, -1, -90)] // angle from x and y, sign from z
    [InlineData(1, 1, 5, 45)]
    [InlineData(1, -1, 0, 45)] // unsigned in the x-y plane
    [InlineData(0, 0, -3, 0)] // only a z difference: no angle
    public void AngleBetween3D_takes_the_angle_from_xy_and_the_sign_from_z(float dx, float dy, float dz, float expected)
    {
        // A start away from the origin makes the result depend on the difference of the points,
        // not on the second point alone.
        var from = new Vector3(1, 2, 3);
        Assert.Equal(expected, MathHelper.AngleBetween3D(from, from + new Vector3(dx, dy, dz)), Eps);
    }

    /// <summary>
    /// The share of the source range carries over to the target range: 20 in 0..10 is a share of 2,
    /// so 100 + 2 * 100 = 300. With the source falling from 10 to 0, 7 gives (7 - 10) / (0 - 10) =
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 100, 200, 150)]
    [InlineData(20, 0, 10, 100, 200, 300)] // not clamped
    [InlineData(-5, 0, 10, 100, 200, 50)]
    [InlineData(2, 0, 10, 10, 0, 8)] // falling target range
    [InlineData(7, 10, 0, 0, 1, 0.3)] // falling source range
    public void Remap_is_linear_and_unclamped(float v, float f1, float t1, float f2, float t2, float expected) =>
        Assert.Equal(expected, MathHelper.Remap(v, f1, t1, f2, t2), Eps);

    /// <summary>
    /// Whole turns are added or removed until the angle is at least 0 and below 360: -450 + 720 =
    /// 270. Exact multiples such as 720 and -720 must give 0, not 360.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(720, 0)]
    [InlineData(359.5, 359.5)]
    [InlineData(-450, 270)]
    [InlineData(1080.25, 0.25)]
    [InlineData(-720, 0)]
    public void NormalizeAngle_brings_angles_into_one_turn(float angle, float expected) =>
        Assert.Equal(expected, MathHelper.NormalizeAngle(angle), Eps);

    /// <summary>
    /// The range is shifted by whole turns to the copy nearest the angle, then clamped there. For
    /// 400 the copy of -10..10 is 350..370, giving 370; for -10 the copy of 90..270 is -270..-90,
    /// giving -90.
    /// </summary>
    [Theory]
    [InlineData(350, -10, 10, 350)] // inside the range shifted by one turn
    [InlineData(30, -10, 10, 10)]
    [InlineData(-30, -10, 10, -10)]
    [InlineData(400, -10, 10, 370)] // clamped within its own turn, not brought back to [-10, 10]
    [InlineData(200, 90, 270, 200)]
    [InlineData(10, 90, 270, 90)]
    [InlineData(-170, 90, 270, -170)] // same direction as 190, which is allowed
    [InlineData(-10, 90, 270, -90)] // 350 lies nearer 270 than 90
    public void ClampAngle_clamps_within_the_turn_centred_on_the_range(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, MathHelper.ClampAngle(angle, min, max), Eps);

    /// <summary>
    /// The z angle goes to the nearest multiple of the precision: 300 / 45 is 6.67, so 7 * 45 =
    /// 315. The row expecting 360 would match 0 as well, since SameRotation compares orientations
    /// and not numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 44, 90, 0)]
    [InlineData(0, 0, 46, 90, 90)]
    [InlineData(0, 0, 300, 45, 315)]
    [InlineData(0, 0, 350, 90, 360)]
    [InlineData(0, 0, 100, 30, 90)]
    [InlineData(30, 20, 46, 90, 90)] // the tilt about x and y is dropped
    public void RoundRotation2D_snaps_the_z_angle_and_drops_the_rest(float x, float y, float z, float precision, float expectedZ) =>
        SameRotation(expectedZ, MathHelper.RoundRotation2D(EngineMath.Euler(x, y, z), precision));

    [Fact]
    public void Circle_helpers_use_the_unit_circle_in_their_plane()
    {
        var c = new Vector3(1, 2, 3);
        // The 2D helper adds (cos, sin) to the centre's x and y and returns z = 0, so the centre's
        // depth of 3 is lost.
        Near(new Vector3(2, 2, 0), MathHelper.PointOnCircle(c, 0));
        Near(new Vector3(1, 3, 0), MathHelper.PointOnCircle(c, MathF.PI / 2));
        // The 3D helper works in the x-z plane and returns y = 0, so here the centre's height of 2
        // is lost: (1 + 0, 0, 3 + 1).
        Near(new Vector3(1, 0, 4), MathHelper.PointOnCircle3D(c, MathF.PI / 2));
        Near(new Vector3(0, 0, 3), MathHelper.PointOnCircle3D(c, MathF.PI));
        // The two angles are added, pi/4 + pi/4, which lands on the same point as pi/2 above.
        Near(new Vector3(1, 0, 4), MathHelper.MoveInCircleByAngle3D(c, MathF.PI / 4, MathF.PI / 4));

        // The centre comes first, and the distance from it does not matter: the point is 2 above,
        // not on the unit circle.
        Assert.Equal(MathF.PI / 2, MathHelper.AngleOnCircle(new Vector2(1, 1), new Vector2(1, 3)), Eps);
        // The heights 5 and 9 are ignored; only the x-z step (-1, 0) counts, which is half a turn.
        // The next check shows that angles below the x axis come back negative.
        Assert.Equal(MathF.PI, MathHelper.AngleOnCircle3D(new Vector3(1, 5, 1), new Vector3(0, 9, 1)), Eps);
        Assert.Equal(-MathF.PI / 2, MathHelper.AngleOnCircle3D(Vector3.Zero, new Vector3(0, 7, -2)), Eps);
    }

    [Fact]
    public void MoveInCircle_advances_by_one_frame_of_angular_velocity()
    {
        using var run = new HeadlessRunner(frameTime: 0.25f);
        run.Step();
        var c = new Vector3(1, 2, 7);
        // At radius 2 an eighth of a turn moves both coordinates by 2 * cos(45°) = √2.
        float r2 = MathF.Sqrt(2);

        // pi rad/s for a quarter second: an eighth of a turn, each way; z is 0 whatever the centre's z.
        Near(new Vector3(1 + r2, 2 + r2, 0), MathHelper.MoveInCircle(c, 2, 0, MathF.PI, false));
        Near(new Vector3(1 + r2, 2 - r2, 0), MathHelper.MoveInCircle(c, 2, 0, MathF.PI, true));

        // With time stopped the frame adds no angle, so the point stays at the start angle 0:
        // centre x + radius = 3.
        Time.TimeScale = 0f;
        run.Step();
        Near(new Vector3(3, 2, 0), MathHelper.MoveInCircle(c, 2, 0, MathF.PI, false));
    }

    [Fact]
    public void Direction_helpers()
    {
        // The step is (0, 3, 4) with length 5, so the unit direction is (0, 0.6, 0.8).
        Near(new Vector3(0, 0.6f, 0.8f), MathHelper.DirectionTo(new Vector3(1, 1, 1), new Vector3(1, 4, 5)));
        // True gives (y, -x) and false gives (-y, x). The length is kept and z is dropped.
        Near(new Vector3(2, -1, 0), MathHelper.PerpendicularVector2D(new Vector3(1, 2, 3), true));
        Near(new Vector3(-2, 1, 0), MathHelper.PerpendicularVector2D(new Vector3(1, 2, 3), false));

        // Positive angles turn x toward y.
        Near(new Vector3(0, 1, 0), MathHelper.RotateDirectionByAngle(new Vector3(1, 0, 0), 90));
        // Unlike the 2D circle helpers, this one keeps z, and it keeps the vector's length too.
        Near(new Vector3(-2, 0, 5), MathHelper.RotateDirectionByAngle(new Vector3(2, 0, 5), 180));

        // RotateByAngle keeps only the x-z direction, as a unit vector.
        Near(new Vector3(0, 0, 1), MathHelper.RotateByAngle(new Vector3(3, 9, 0), MathF.PI / 2));
        Near(new Vector3(-1, 0, 0), MathHelper.RotateByAngle(new Vector3(0, 0, -4), -MathF.PI / 2));
    }

    [Theory]
    [InlineData(0, 0, 0, -1)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(3, 2, 1, 7)]
    public void LookAt2D_turns_up_along_target_to_from(float fx, float fy, float tx, float ty)
    {
        // The depths differ on purpose: the second check below requires z to stay put, so the turn
        // may only be about z.
        var from = new Vector3(fx, fy, 4);
        var target = new Vector3(tx, ty, -2);
        var q = MathHelper.LookAt2D(from, target);
        var d = from - target;
        Near(Vector3.Normalize(new Vector3(d.X, d.Y, 0)), Vector3.Transform(Vector3.UnitY, q));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void GetClosest_transform_is_strictly_within_reach_and_earliest_on_ties()
    {
        using var run = new HeadlessRunner();
        // Places candidates at y = 5, the same height as the origin used below, so distances can
        // be read from x and z alone.
        Transform At(float x, float z)
        {
            var t = new SceneObject("p").Transform;
            t.Position = new Vector3(x, 5, z);
            return t;
        }

        var far = At(0, 9);
        var tieA = At(3, 0);
        var tieB = At(0, -3);
        var beyond = At(1, 0);
        var origin = new Vector3(0, 5, 0);

        // The distances are 9, 3 and 3. The next call swaps the tied pair, which shows that array
        // order decides.
        Assert.Same(tieA, MathHelper.GetClosest(origin, new[] { far, tieA, tieB }, 10));
        Assert.Same(tieB, MathHelper.GetClosest(origin, new[] { far, tieB, tieA }, 10));
        Assert.Same(far, MathHelper.GetClosest(origin + new Vector3(0, 0, 8), new[] { tieA, far }, 10));

        // Exactly at the reach counts as out of reach.
        Assert.Null(MathHelper.GetClosest(origin, new[] { tieA, tieB }, 3));
        Assert.Same(beyond, MathHelper.GetClosest(origin, new[] { tieA, beyond, tieB }, 3));
        Assert.Null(MathHelper.GetClosest(origin, Array.Empty<Transform>(), 100));
    }

    [Fact]
    public void GetClosest_point_is_earliest_on_ties_and_minus_infinity_for_none()
    {
        // Seen from zero the distances are 5, 2, 2 and 2.5, so the second and third tie and the
        // second must win.
        var pts = new[] { new Vector3(5, 0, 0), new Vector3(0, 2, 0), new Vector3(-2, 0, 0), new Vector3(0, 0, 2.5f) };
        Assert.Equal(new Vector3(0, 2, 0), MathHelper.GetClosest(Vector3.Zero, pts));
        Assert.Equal(new Vector3(5, 0, 0), MathHelper.GetClosest(new Vector3(4, 0, 0), pts));

        // A Vector3 cannot be null, so a caller of this overload has to test for negative infinity
        // to notice an empty list.
        var none = MathHelper.GetClosest(Vector3.One, Array.Empty<Vector3>());
        Assert.Equal(new Vector3(float.NegativeInfinity), none);
    }
}
