/*
 * Shoots projectiles at enemies in a CombatFixture and checks their flight, damage and end. Launch
 * copies the base template and calls Shoot, then the test steps the runner until the projectile
 * disables itself, which happens on a hit and on a miss alike. What tells the two apart is the
 * rest of the state: a hit lowers the enemy's hp, parents the projectile to the enemy and shows
 * the hit effect. Damage is fixed at launch, so the skills have to be set before Launch.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class ProjectileTests
{
    /// <summary>A projectile made from the fixture's base template at <paramref name="from"/> and shot at <paramref name="target"/>.</summary>
    private static Projectile Launch(CombatFixture f, Vector3 from, EnemyUnit target, float arc = 0.5f)
    {
        var p = SceneObject.Instantiate(f.BaseProjectile, from, Quaternion.Identity);
        p.Shoot(target, arc);
        return p;
    }

    // Speed 20: 0.2 units a frame at 1/100 s. At 1/50 s a step is 0.4 units, twice the stop distance, and
    // 20.2 units leave 0.2 for the last step: stepping past the aim there would miss the arrival and dive.
    [Theory]
    [InlineData(0.01f, 20f)]
    [InlineData(0.02f, 20.2f)]
    [InlineData(1f / 60f, 17.1f)]
    public void The_arc_peaks_at_half_the_distance_times_the_factor_and_lands_on_the_target(float frameTime, float distance)
    {
        using var f = new CombatFixture(frameTime: frameTime);
        f.SkillManager.CurrentDamage = 1;
        f.SkillManager.CurrentFrontArrows = 1;
        var enemy = CombatFixture.Enemy(new Vector3(distance, 0, 0), hp: 100);
        var p = Launch(f, Vector3.Zero, enemy);

        float peak = 0f, peakAt = 0f;
        var heights = new List<(float Flown, float Y)>();
        // The limit of 500 frames ends the loop if the projectile never arrives; the longest case
        // needs about 100.
        while (p.Enabled && heights.Count < 500)
        {
            f.Runner.Step();
            var pos = p.Transform.Position;
            heights.Add((p.DistanceTravelled, pos.Y));
            if (pos.Y > peak)
            {
                (peak, peakAt) = (pos.Y, pos.X);
            }
        }

        Assert.False(p.Enabled);
        // With the arc of 0.5 a shot over 20 units must peak between 9.95 and 10.01. The slack
        // below is wider because the true top can fall between two frames.
        Assert.InRange(peak, distance / 2 - 0.05f, distance / 2 + 0.01f);
        // Precision 0 rounds both values to whole units, since the highest sampled frame can lie a
        // little before or after the middle.
        Assert.Equal(distance / 2, peakAt, 0);
        Assert.InRange(Vector3.Distance(p.Transform.Position, new Vector3(distance, 0, 0)), 0f, p.StopDistance);
        Assert.Equal(99, enemy.hp);

        // Never below the straight line, and down within a frame or two of covering the distance.
        Assert.All(heights, h => Assert.InRange(h.Y, -0.01f, distance / 2 + 0.01f));
        // For 20 units at 0.2 a frame the flight takes 100 frames, and 99 to 102 are accepted.
        Assert.InRange(heights.Count, distance / (20f * frameTime) - 1, distance / (20f * frameTime) + 2);
    }

    [Fact]
    public void A_paused_arrow_keeps_its_heading()
    {
        using var f = new CombatFixture(frameTime: 0.02f);
        var enemy = CombatFixture.Enemy(new Vector3(12, 0, 0), hp: 100);
        var p = Launch(f, Vector3.Zero, enemy);
        f.Runner.Step(5);
        var heading = p.Transform.Rotation;
        // Forward is +Z, so a clear X part shows that the arrow has already turned towards its
        // target. Without this, the later comparison could pass on a rotation that was never set.
        Assert.True(Vector3.Transform(Vector3.UnitZ, heading).X > 0.5f);

        // Frames still run at time scale 0, but the arrow does not move in them, and a heading
        // worked out from a movement of zero length would be lost.
        Time.TimeScale = 0f;
        f.Runner.Step(3);
        Assert.Equal(heading, p.Transform.Rotation);
        // The time scale is static, so it is put back for the code that runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Damage_is_the_base_damage_times_the_front_arrows_fixed_at_launch()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        f.SkillManager.CurrentDamage = 3;
        f.SkillManager.CurrentFrontArrows = 2;
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 4), hp: 20);
        var p = Launch(f, Vector3.Zero, enemy);
        // Raised after the launch to show that it comes too late: the shot keeps 3 × 2 = 6 and
        // leaves 20 - 6 = 14 hp. Read on impact, the damage would be 100 and the enemy would die.
        f.SkillManager.CurrentDamage = 50;

        Assert.Equal(6, p.Damage);
        Assert.True(f.Runner.RunUntil(() => !p.Enabled, 3f));
        Assert.Equal(14, enemy.hp);
    }

    [Fact]
    public void The_aim_point_is_a_random_height_of_the_body_and_follows_the_target()
    {
        using var f = new CombatFixture(frameTime: 0.01f, seed: 7);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 30), unitHeight: 2f);
        var heights = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            var p = Launch(f, Vector3.Zero, enemy);
            f.Runner.Step();
            heights.Add(p.AimPoint.Y);
            Assert.Equal(new Vector3(0, 0, 30), p.AimPoint with { Y = 0 });
        }

        Assert.All(heights, h => Assert.InRange(h, 0f, 2f));
        Assert.True(heights.Distinct().Count() > 10);

        var follower = Launch(f, Vector3.Zero, enemy);
        f.Runner.Step();
        // The height is drawn once per projectile: when the enemy moves to (5, 0, 25), the aim
        // takes the new x and z but keeps this y.
        float h0 = follower.AimPoint.Y;
        enemy.Transform.Position = new Vector3(5, 0, 25);
        f.Runner.Step();
        Assert.Equal(new Vector3(5, h0, 25), follower.AimPoint);
    }

    [Fact]
    public void A_hit_sticks_in_the_enemy_shows_the_effect_and_is_removed_later()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        var enemy = CombatFixture.Enemy(new Vector3(3, 0, 0), hp: 100);
        var p = Launch(f, Vector3.Zero, enemy);
        Assert.True(f.Runner.RunUntil(() => !p.Enabled, 2f));
        var hitAt = p.Transform.Position;

        Assert.Same(enemy.Transform, p.Transform.Parent);
        Assert.True(p.HitParticle!.ActiveSelf);
        // Being a child of the enemy, the projectile must shift by the same 2 units when the enemy
        // moves.
        enemy.Transform.Position += new Vector3(0, 0, 2);
        Assert.Equal(hitAt + new Vector3(0, 0, 2), p.Transform.Position);

        // Removal comes about 2 s after the hit: still there at 1.9 s, gone at 2.1 s.
        f.Runner.StepSeconds(1.9f);
        Assert.True(p.IsAlive());
        f.Runner.StepSeconds(0.2f);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void A_target_that_dies_in_flight_is_missed_by_both_projectiles_and_both_go_away()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 6), hp: 100);
        var first = Launch(f, Vector3.Zero, enemy);
        // Starts 2 units further back, so it would arrive later than the first. Five frames cover
        // about 1 unit, so both are still in flight when the enemy dies.
        var second = Launch(f, new Vector3(0, 0, -2), enemy);
        f.Runner.Step(5);
        var aim = first.AimPoint;

        enemy.Die();
        Assert.True(f.Runner.RunUntil(() => !first.Enabled && !second.Enabled, 3f));

        Assert.Equal(100, enemy.hp);
        Assert.Null(first.Transform.Parent);
        Assert.False(first.HitParticle!.ActiveSelf);
        // The aim stays at the last point known before the death, and the projectile finishes its
        // flight there.
        Assert.Equal(aim, first.AimPoint);
        Assert.True(Vector3.Distance(first.Transform.Position, aim) <= first.StopDistance);

        f.Runner.StepSeconds(2.1f);
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void A_projectile_whose_target_is_gone_at_launch_comes_down_ten_units_ahead_on_the_ground()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        var enemy = CombatFixture.Enemy(new Vector3(8, 0, 8), hp: 100);
        enemy.Die();
        var p = Launch(f, new Vector3(1, 3, 2), enemy);

        Assert.True(f.Runner.RunUntil(() => !p.Enabled, 3f));

        // The shot starts at (1, 3, 2) and faces +Z, so ten units ahead is z = 12, and the aim
        // height drops from 3 to the ground at 0.
        Assert.Equal(new Vector3(1, 0, 12), p.AimPoint);
        Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(1, 0, 12)) <= p.StopDistance);
        Assert.Equal(100, enemy.hp);
    }

    [Fact]
    public void A_disabled_enemy_is_treated_as_dead()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 3), hp: 100);
        var p = Launch(f, Vector3.Zero, enemy);
        // Only the component is switched off; the enemy has not died and keeps its 100 hp. The
        // projectile must still end as a miss, without a parent.
        enemy.Enabled = false;

        Assert.True(f.Runner.RunUntil(() => !p.Enabled, 3f));
        Assert.Equal(100, enemy.hp);
        Assert.Null(p.Transform.Parent);
    }

    [Fact]
    public void Several_arrivals_in_one_frame_kill_once_and_the_rest_miss()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        f.SkillManager.CurrentDamage = 1;
        f.SkillManager.CurrentFrontArrows = 1;
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 4), hp: 2);
        // Same start, same target and an aim height of 0 give three identical flights that end in
        // the same frame. The first two take the enemy from 2 hp to 0; the third finds it dead, so
        // hp does not fall to -1 and only two stick.
        var shots = Enumerable.Range(0, 3).Select(_ => Launch(f, Vector3.Zero, enemy)).ToArray();

        Assert.True(f.Runner.RunUntil(() => shots.All(s => !s.Enabled), 3f));

        Assert.True(enemy.IsDead);
        Assert.Equal(0, enemy.hp);
        Assert.Equal(2, shots.Count(s => s.Transform.Parent == enemy.Transform));
    }

    [Fact]
    public void Shooting_switches_the_trail_on()
    {
        using var f = new CombatFixture(frameTime: 0.01f);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 30));
        var p = SceneObject.Instantiate(f.BaseProjectile, Vector3.Zero, Quaternion.Identity);
        // Switched off by hand first, so that the later check can only pass if Shoot switches it
        // on.
        p.TrailRenderer!.Emitting = false;

        p.Shoot(enemy, 0.5f);
        f.Runner.Step(10);

        Assert.True(p.TrailRenderer.Emitting);
        Assert.True(p.TrailRenderer.PositionCount > 3);
    }
}
