/*
 * Checks EngineMath.SmoothDamp against the closed-form spring curve, then under a speed limit and
 * with a zero time step; the velocity passes by ref from one step to the next.
 */
using System.Numerics;

namespace Reelkeep.Engine.Tests;

public class SmoothDampTests
{
    // A critically damped spring released from rest at distance 1 is (1 + wt) e^(-wt) away after t, w = 2 / smoothTime.
    [Theory]
    [InlineData(0.3f, 1f / 60f, 0.15f)]
    [InlineData(0.3f, 1f / 60f, 0.6f)]
    [InlineData(1f, 1f / 30f, 1.5f)]
    public void Follows_a_critically_damped_spring_without_overshoot(float smoothTime, float dt, float t)
    {
        var pos = new Vector3(10, 0, 0);
        var vel = Vector3.Zero;
        int steps = (int)MathF.Round(t / dt);
        float last = 10f;
        for (int i = 0; i < steps; i++)
        {
            pos = EngineMath.SmoothDamp(pos, Vector3.Zero, ref vel, smoothTime, float.PositiveInfinity, dt);
            // Each step must land between the target and the previous position, so neither
            // overshoot nor a move backwards gets through.
            Assert.InRange(pos.X, 0f, last);
            last = pos.X;
        }

        float w = 2f / smoothTime;
        float expected = 10f * (1 + w * t) * MathF.Exp(-w * t);
        // The tolerance is 5% of the expected distance but at least 0.05, which applies at 0.6 s,
        // where only about 0.92 is left.
        Assert.Equal(expected, pos.X, 0.05f * 10f * MathF.Max(expected / 10f, 0.1f));
        Assert.True(vel.X < 0f);
    }

    [Fact]
    public void Speed_limit_and_zero_time_step()
    {
        var vel = Vector3.Zero;
        var p = EngineMath.SmoothDamp(new Vector3(0, 0, 100), Vector3.Zero, ref vel, 0.5f, 2f, 0.1f);
        Assert.True(100f - p.Z <= 2f * 0.1f + 1e-4f, $"moved {100f - p.Z}");

        // With no time elapsed the position must come back unchanged although the velocity is not
        // zero.
        vel = new Vector3(1, 1, 1);
        Assert.Equal(new Vector3(3, 3, 3), EngineMath.SmoothDamp(new Vector3(3, 3, 3), Vector3.Zero, ref vel, 0.5f, 10f, 0f));
    }
}
