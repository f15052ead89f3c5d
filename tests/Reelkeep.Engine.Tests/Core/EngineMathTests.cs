/*
 * Pins down the conventions of EngineMath with worked examples: which way LookRotation turns the
 * local axes, the order in which Euler applies its angles, the way back through ToEuler, and
 * rounding of halves. Rotations are mostly judged by what they do to a vector, since different
 * angles can describe the same turn. The tests are plain calculations and need no runner.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests.Core;

public sealed class EngineMathTests
{
    /// <summary>
    /// Compares by distance, because rotating through a quaternion leaves small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The offset is local x times the turned right axis plus local z times forward. In the second
    /// row that is 1 × (0, 0, 1) + (-1) × (-1, 0, 0) = (1, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> FormationFrames => new()
    {
        // forward, local place, world offset from the spawn point (10, 0, 0)
        // Triangle: forward toward the origin, local +x = up × forward = +z.
        { new Vector3(-1, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f) },
        { new Vector3(-1, 0, 0), new Vector3(1, 0, -1), new Vector3(1, 0, 1) },
        { new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(1, 0, 0) },
        // Square: forward away from the origin, local +x = -z.
        { new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(FormationFrames))]
    public void Look_rotation_places_formations_as_in_the_worked_example(Vector3 forward, Vector3 local, Vector3 offset)
    {
        var q = EngineMath.LookRotation(forward, EngineMath.Up);

        Near(offset, EngineMath.Rotate(q, local));
    }

    [Fact]
    public void Look_rotation_makes_up_perpendicular_to_a_tilted_forward()
    {
        // The length is 10, so this is (0, -0.6, 0.8). Its dot product with Up is -0.6, so the
        // rotation has to tilt its own up axis to make a right angle, and the last check rules out
        // an upside-down result.
        var f = Vector3.Normalize(new Vector3(0, -6, 8));
        var q = EngineMath.LookRotation(f, EngineMath.Up);

        Near(f, EngineMath.Rotate(q, EngineMath.Forward));
        Assert.Equal(0f, Vector3.Dot(f, EngineMath.Rotate(q, EngineMath.Up)), 4);
        Assert.True(EngineMath.Rotate(q, EngineMath.Up).Y > 0f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // angles (x, y, z), vector, rotated: z first, then x, then y
        { new Vector3(0, 0, 90), EngineMath.Up, new Vector3(-1, 0, 0) },
        { new Vector3(0, 0, 90), EngineMath.Forward, EngineMath.Forward },
        { new Vector3(180, 0, 90), EngineMath.Up, new Vector3(-1, 0, 0) },
        { new Vector3(180, 0, 90), EngineMath.Forward, new Vector3(0, 0, -1) },
        { new Vector3(90, 90, 0), EngineMath.Forward, new Vector3(0, -1, 0) },
        // Order matters: z 90 takes +x to +y, then x 90 takes +y to +z, then y 90 takes +z to +x.
        { new Vector3(90, 90, 90), EngineMath.Right, EngineMath.Right },
        { new Vector3(0, 90, 0), EngineMath.Forward, EngineMath.Right },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 angles, Vector3 v, Vector3 expected)
    {
        Near(expected, EngineMath.Rotate(EngineMath.Euler(angles), v));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    public void Euler_angles_read_back_from_a_rotation_give_the_same_rotation(float x, float y, float z)
    {
        var q = EngineMath.Euler(x, y, z);
        var back = EngineMath.Euler(EngineMath.ToEuler(q));

        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // -1; hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    public void Rounding_takes_halves_to_the_even_neighbour(float v, float expected)
    {
        // Both 1.5 and 2.5 give 2, where rounding halves away from zero would turn 2.5 into 3.
        Assert.Equal(expected, EngineMath.RoundHalfEven(v));
        Assert.Equal((int)expected, EngineMath.RoundToInt(v));
    }
}
