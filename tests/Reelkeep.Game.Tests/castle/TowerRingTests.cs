/*
 * Checks where CastleAttack puts its towers and when it fires. The layout tests call the fixture's
 * Towers, which lays out the ring at once, and then compare TowerPositions (the computed spots)
 * and AllTowers (the towers built). The timing tests place no enemies, so a volley shows up as one
 * "No enemies in range." message, whatever the number of towers. They start the log capture after
 * Towers and before the first step, then count messages and read ShootingTimer for the time left
 * over.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class TowerRingTests
{
    private static float AngleOf(Vector3 p) => MathF.Atan2(p.Z, p.X) * EngineMath.Rad2Deg;

    /// <summary>
    /// Folds an angle into -180 up to but not including 180, so that equal directions differ by 0:
    /// 360 gives 0, and 359.99 gives -0.01.
    /// </summary>
    private static float Wrap(float a) => (a % 360f + 540f) % 360f - 180f;

    // Angles in degrees, measured in the ground plane from +x toward +z, with every layout rotation at 0.
    [Theory]
    [InlineData(1, new float[] { 0 })]
    [InlineData(2, new float[] { -180, 0 })]
    [InlineData(3, new float[] { -180, -60, 60 })]
    [InlineData(4, new float[] { -180, -90, 0, 90 })]
    [InlineData(5, new float[] { -180, -108, -36, 36, 108 })]
    [InlineData(6, new float[] { -180, -120, -60, 0, 60, 120 })]
    [InlineData(7, new float[] { -180, -128.5714f, -77.1429f, -25.7143f, 25.7143f, 77.1429f, 128.5714f })]
    [InlineData(8, new float[] { -180, -135, -90, -45, 0, 45, 90, 135 })]
    public void Layout_spreads_towers_over_the_circle(int n, float[] angles)
    {
        using var f = new CombatFixture();
        // A turn of 30 for all counts must be added to each expected angle: three towers stand at
        // -150, -30 and 90. From two towers up the layout starts at -180 in steps of 360 / n,
        // while a single tower stands at 0.
        f.Ring.angleOffsets = new List<float> { 30, 30, 30, 30, 30, 30, 30, 30 };
        f.Towers(n);

        Assert.Equal(n, f.Ring.TowerCount);
        Assert.Equal(30f, f.Ring.angleOffset);
        for (int i = 0; i < n; i++)
        {
            var p = f.Ring.AllTowers[i].Transform.Position;
            Assert.Equal(5f, new Vector2(p.X, p.Z).Length(), 3);
            Assert.Equal(0f, p.Y, 5);
            Assert.Equal(0f, Wrap(AngleOf(p) - (angles[i] + 30f)), 2);
        }
    }

    [Fact]
    public void Layout_uses_the_rotation_of_its_count_and_the_circle_centre()
    {
        using var f = new CombatFixture();
        f.Ring.angleOffsets = new List<float> { -90, 10, 20, 30, 40, 50, 60, 70 };
        f.Ring.circleCenterPos = new Vector3(1, 2, 3);
        f.Ring.circleRadius = 2f;
        f.Towers(1);

        // One tower at 0 turned by -90 points along -z, so from the centre (1, 2, 3) with radius 2
        // it stands at (1, 2, 1).
        var p = f.Ring.AllTowers[0].Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(1f, p.Z, 4);
        Assert.Equal(-90f, f.Ring.angleOffset);
    }

    [Fact]
    public void Growing_from_three_to_four_moves_the_towers_and_appends_the_new_one()
    {
        using var f = new CombatFixture();
        f.Towers(3);
        // A copy, because the ring's own list grows in the next call. The three towers must keep
        // their index while they move, for example the second from -60 to -90.
        var before = f.Ring.AllTowers.ToArray();

        f.Towers(4);

        Assert.Equal(4, f.Ring.TowerCount);
        Assert.Same(before[0], f.Ring.AllTowers[0]);
        Assert.Same(before[1], f.Ring.AllTowers[1]);
        Assert.Same(before[2], f.Ring.AllTowers[2]);
        float[] expected = { -180, -90, 0, 90 };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, Wrap(AngleOf(f.Ring.AllTowers[i].Transform.Position) - expected[i]), 2);
            Assert.Same(f.Ring.TowersHolder, f.Ring.AllTowers[i].Transform.Parent);
        }
    }

    [Theory]
    [InlineData(10, 8, 8)]
    [InlineData(8, 8, 8)]
    [InlineData(0, 8, 0)]
    [InlineData(-2, 8, 0)]
    public void Tower_count_is_capped_and_a_count_of_zero_changes_nothing(int wanted, int max, int expected)
    {
        using var f = new CombatFixture();
        // The cap has to be in place before Towers, which lays out the ring straight away: 10
        // wanted with a cap of 8 gives 8.
        f.Skills.MaxNumberOfTowers = max;
        f.Towers(wanted);
        Assert.Equal(expected, f.Ring.TowerCount);
        Assert.Equal(expected, f.Ring.TowerPositions.Count);
    }

    [Fact]
    public void Reset_destroys_every_tower_and_the_ring_is_rebuilt_from_scratch()
    {
        using var f = new CombatFixture();
        f.Towers(3);
        // Kept so the test can tell a destroyed tower from one merely dropped from the list.
        var old = f.Ring.AllTowers[0];

        f.Ring.ResetTowers();
        f.Runner.Step();

        Assert.Equal(0, f.Ring.TowerCount);
        Assert.False(old.IsAlive());
        Assert.Equal(0, f.Ring.TowersHolder!.ChildCount);

        // Towers come from their template's pool: the new ring may reuse the old bodies, each as a new tower.
        f.Towers(3);
        Assert.Equal(3, f.Ring.TowerCount);
        Assert.All(f.Ring.AllTowers, t => Assert.True(t.IsAlive()));
        Assert.Equal(3, f.Ring.TowersHolder.ChildCount);
    }

    [Fact]
    public void A_long_frame_fires_several_volleys_and_carries_the_remainder()
    {
        // One frame of 0.6 s holds two delays of 0.25 s, so two volleys fire and 0.1 s stays on
        // the timer for the next frame.
        using var f = new CombatFixture(frameTime: 0.6f);
        f.Towers(3, fireDelay: 0.25f);
        Log.StartCapture();

        f.Runner.Step();

        Assert.Equal(2, Log.CapturedMessages().Count(m => m == "No enemies in range."));
        Assert.Equal(0.1f, f.Ring.ShootingTimer, 4);
    }

    [Fact]
    public void A_delay_far_below_a_frame_fires_a_few_volleys_a_frame_not_thousands()
    {
        using var f = new CombatFixture(frameTime: 0.1f);
        // Without a cap, a 0.1 s frame would hold about 10,000 of these delays. After the capped
        // volleys the timer is below one delay, so the time not fired is dropped and does not pile
        // up over the frames.
        f.Towers(3, fireDelay: 1e-5f);
        Log.StartCapture();

        f.Runner.Step(3);

        Assert.Equal(3 * CastleAttack.MaxVolleysPerFrame, Log.CapturedMessages().Count(m => m == "No enemies in range."));
        Assert.InRange(f.Ring.ShootingTimer, 0f, 1e-5f);
    }

    [Fact]
    public void A_volley_needs_the_timer_strictly_past_the_delay_and_stops_with_shooting()
    {
        // Both 0.125 and 0.25 are exact as floats, so two frames reach the delay exactly and must
        // not fire. The third brings the timer to 0.375, which fires once and leaves 0.125.
        using var f = new CombatFixture(frameTime: 0.125f);
        f.Towers(3, fireDelay: 0.25f);
        Log.StartCapture();

        f.Runner.Step(2);
        Assert.Empty(Log.CapturedMessages());

        f.Runner.Step();
        Assert.Single(Log.CapturedMessages());
        Assert.Equal(0.125f, f.Ring.ShootingTimer, 5);

        // Switching shooting off stops the timer too: four more frames, 0.5 s in all, add nothing
        // to it.
        f.Ring.IsShooting = false;
        f.Runner.Step(4);
        Assert.Single(Log.CapturedMessages());
        Assert.Equal(0.125f, f.Ring.ShootingTimer, 5);
    }

    // A delay of 0 or less would spin the volley loop forever inside one frame; a ring without a tower template
    // has nothing to build. Both leave the frame loop running and the ring as it was.
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void A_delay_of_zero_or_less_fires_nothing_and_keeps_the_frames_going(float delay)
    {
        using var f = new CombatFixture(frameTime: 0.125f);
        f.Towers(3, fireDelay: delay);
        Log.StartCapture();

        f.Runner.Step(4);

        Assert.Empty(Log.CapturedMessages());
        Assert.Equal(0.5f, f.Ring.ShootingTimer, 5);

        // The timer kept gathering: a sound delay afterwards fires what has built up.
        f.Ring.UpdateCastleFirerate(0.2f);
        f.Runner.Step();
        Assert.Equal(3, Log.CapturedMessages().Count);
    }

    [Fact]
    public void Without_a_tower_template_the_ring_lays_out_but_builds_nothing()
    {
        using var f = new CombatFixture();
        f.Towers(2);
        // Taken away once two towers stand. The next call still computes four spots and moves the
        // two towers to the first two of them, but cannot build the rest.
        f.Assets.Tower_Template = null!;

        f.Towers(4);

        Assert.Equal(2, f.Ring.TowerCount);
        Assert.Equal(4, f.Ring.TowerPositions.Count);
        Assert.Equal(f.Ring.TowerPositions[1], f.Ring.AllTowers[1].Transform.Position);
    }

    [Fact]
    public void Range_visuals_scale_the_indicator_and_replay_its_clip()
    {
        using var f = new CombatFixture();
        var indicator = new SceneObject("Range");
        var pulse = new SceneObject("Pulse");
        // The clip finds this child by its name and scales it, while the range scales the parent,
        // so neither overwrites the other.
        pulse.Transform.SetParent(indicator.Transform);
        var anim = indicator.AddComponent<LegacyAnimation>();
        anim.Clip = new LegacyClip
        {
            Length = 0.5f,
            Curves = { new LegacyClipCurve { Path = "Pulse", Property = LegacyClipProperty.LocalScaleUniform, Keys = { new(0f, 1.2f), new(0.5f, 1f) } } },
        };
        f.Ring.RangeTR = indicator.Transform;
        f.Ring.RangeAnim = anim;
        f.SkillManager.CurrentRange = 17.5f;

        f.Ring.UpdateTowerRangeVisuals();

        Assert.Equal(new Vector3(17.5f, 1f, 17.5f), indicator.Transform.LocalScale);
        Assert.True(anim.IsPlaying);
        // No frame has run since the call, so the clip's first key must be applied at once. After
        // 0.6 s the 0.5 s clip is over and its last key, 1, remains.
        Assert.Equal(1.2f, pulse.Transform.LocalScale.X, 4);
        f.Runner.StepSeconds(0.6f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, pulse.Transform.LocalScale.X, 4);
    }
}
