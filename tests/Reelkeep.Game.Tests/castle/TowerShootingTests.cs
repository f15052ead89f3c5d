/*
 * Tests a tower's multishot and its upgrade visuals in a headless runtime. Shooting tests build a
 * CombatFixture, step a frame, call ShootAt and then read the projectiles found in the scene while
 * stepping on through the delays. Visual tests set an upgrade count on the fixture's progress,
 * call UpdateSkillVisuals on a hand-built tower and read which stages are active. The fixture must
 * exist before a tower is built or shot with, and its progress and skill manager are the state
 * that the tests change.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class TowerShootingTests
{
    // Time scale 0.5: the delayed projectiles must still come 0.15 s and 0.3 s apart in real time.
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 0.15f })]
    [InlineData(3, new[] { 0f, 0.15f, 0.3f })]
    [InlineData(5, new[] { 0f, 0.15f, 0.3f })]
    [InlineData(0, new[] { 0f, 0.15f, 0.3f })]
    public void Multishot_launches_its_projectiles_on_real_time(int multishot, float[] expectedTimes)
    {
        // A multishot of 5 and one of 0 both give the same three launches as 3.
        using var f = new CombatFixture(frameTime: 0.01f);
        f.Towers(1, multishot: multishot);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 40));
        f.Runner.Step();
        Time.TimeScale = 0.5f;

        var tower = f.Ring.AllTowers[0];
        double shotAt = Time.RealtimeSinceStartup;
        tower.ShootAt(enemy);
        var seen = new List<float>();
        int known = 0;
        // Counting comes before stepping, so the projectile made inside ShootAt is recorded at 0
        // s. Sixty frames of 0.01 s cover 0.6 s, enough for the last delay and for noticing a
        // projectile too many. On scaled time the second shot would come near 0.3 s instead of
        // 0.15 s and miss its range.
        for (int i = 0; i < 60; i++)
        {
            int now = CombatFixture.Projectiles().Count;
            for (; known < now; known++)
            {
                seen.Add((float)(Time.RealtimeSinceStartup - shotAt));
            }

            f.Runner.Step();
        }

        Assert.Equal(expectedTimes.Length, seen.Count);
        // The upper bound allows one 0.01 s frame plus a rounding margin of 0.0001 s, so the 0.15
        // s shot may be seen up to 0.1601 s.
        for (int i = 0; i < seen.Count; i++)
        {
            // Delayed calls fire in the frame that reaches their time.
            Assert.InRange(seen[i], expectedTimes[i] - 1e-4f, expectedTimes[i] + 0.0101f);
        }

        Assert.All(CombatFixture.Projectiles(), p => Assert.Same(enemy, p.Target));
    }

    [Fact]
    public void Each_projectile_takes_the_template_and_damage_in_force_when_it_is_made()
    {
        using var f = new CombatFixture(frameTime: 0.05f);
        f.Towers(1, multishot: 3, damage: 2, frontArrows: 1);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 40));
        f.Runner.Step();

        // The first projectile is made within this call, before the upgrades below. The second
        // comes at 0.15 s, inside the first 0.2 s step, and the third at 0.3 s, inside the second.
        // Each change therefore falls between two launches, and values captured once at ShootAt
        // would give three equal shots.
        f.Ring.AllTowers[0].ShootAt(enemy);
        f.Progress.FrontArrowsUpgrades = 1;
        f.SkillManager.CurrentFrontArrows = 2;
        f.Runner.StepSeconds(0.2f);
        f.Progress.FrontArrowsUpgrades = 2;
        f.SkillManager.CurrentFrontArrows = 3;
        f.Runner.StepSeconds(0.2f);

        var shots = CombatFixture.Projectiles();
        Assert.Equal(new[] { "BaseProjectile", "DoubleProjectile", "TripleProjectile" }, shots.Select(p => p.Name));
        // The base damage of 2 grows with the arrow count in force at each launch: 2, then 4, then
        // 6.
        Assert.Equal(new[] { 2, 4, 6 }, shots.Select(p => p.Damage));
    }

    [Fact]
    public void Projectiles_start_unrotated_at_the_spawn_point_at_the_top_level()
    {
        using var f = new CombatFixture();
        f.Towers(1);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, 40));
        f.Runner.Step();
        var tower = f.Ring.AllTowers[0];

        tower.ShootAt(enemy);

        var p = Assert.Single(CombatFixture.Projectiles());
        // With no parent, a projectile does not follow the tower that fired it.
        Assert.Null(p.Transform.Parent);
        Assert.Equal(tower.Transform.Position + new Vector3(0, CombatFixture.SpawnHeight, 0), p.Transform.Position);
        Assert.Equal(Quaternion.Identity, p.Transform.Rotation);
        Assert.Equal(0.5f, p.ArcFactor);
    }

    /// <summary>
    /// Builds a tower with 3 damage stages, 4 range stages and 5 fire rate lists of 2 objects, and
    /// returns the arrays so that tests can check stages by index. The fixture is not read, but
    /// asking for it makes the caller create the world first.
    /// </summary>
    private static (TowerAttack Tower, SceneObject[] Damage, SceneObject[] Range, SceneObject[][] Firerate) VisualTower(CombatFixture f)
    {
        var o = new SceneObject("Tower");
        SceneObject Child(string name, Vector3 at)
        {
            var c = new SceneObject(name);
            c.Transform.SetParent(o.Transform);
            c.Transform.Position = at;
            return c;
        }

        var damage = Enumerable.Range(0, 3).Select(i => Child("Damage" + i, Vector3.Zero)).ToArray();
        // Range stage i stands at height i with its Stand 0.5 above it, so each Stand has its own
        // height and the pirate's position tells which stage carries it.
        var range = Enumerable.Range(0, 4).Select(i =>
        {
            var stage = Child("Range" + i, new Vector3(0, i, 0));
            var stand = new SceneObject("Stand");
            stand.Transform.SetParent(stage.Transform);
            stand.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            return stage;
        }).ToArray();
        var fire = Enumerable.Range(0, 5).Select(j => Enumerable.Range(0, 2).Select(k => Child($"Fire{j}_{k}", Vector3.Zero)).ToArray()).ToArray();
        var pirate = Child("Pirate", Vector3.Zero);

        // Fields are set before the component wakes, as a template's would be.
        o.SetActive(false);
        var tower = o.AddComponent<TowerAttack>();
        tower.DamageVisuals = damage.ToList();
        tower.RangeVisuals = range.ToList();
        tower.Firerate1Visuals = fire[0].ToList();
        tower.Firerate2Visuals = fire[1].ToList();
        tower.Firerate3Visuals = fire[2].ToList();
        tower.Firerate4Visuals = fire[3].ToList();
        tower.Firerate5Visuals = fire[4].ToList();
        tower.PirateTR = pirate.Transform;
        o.SetActive(true);
        _ = f;
        return (tower, damage, range, fire);
    }

    /// <summary>
    /// Reads each object's own active flag, so an inactive parent does not change the result.
    /// </summary>
    private static int[] ActiveIndices(IEnumerable<SceneObject> objects) =>
        objects.Select((o, i) => (o, i)).Where(x => x.o.ActiveSelf).Select(x => x.i).ToArray();

    /// <summary>
    /// Stage n is shown at index n - 1, and counts past the last stage keep the last one: 7
    /// upgrades still show index 2. With 0 upgrades no stage is active.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1 })]
    [InlineData(3, new[] { 2 })]
    [InlineData(7, new[] { 2 })]
    public void Damage_visuals_show_the_stage_from_one(int upgrades, int[] active)
    {
        using var f = new CombatFixture();
        var v = VisualTower(f);
        f.Progress.DamageUpgades = upgrades;
        v.Tower.UpdateSkillVisuals();
        Assert.Equal(active, ActiveIndices(v.Damage));
    }

    /// <summary>
    /// Unlike damage, range has a stage for 0 upgrades, so the count is the index, capped at 3.
    /// With 9 upgrades, stage 3 is active and the pirate is on its Stand at height 3.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void Range_visuals_show_the_stage_from_zero_and_carry_the_pirate(int upgrades, int active)
    {
        using var f = new CombatFixture();
        var v = VisualTower(f);
        f.Progress.RangeUpgades = upgrades;
        v.Tower.UpdateSkillVisuals();
        Assert.Equal(new[] { active }, ActiveIndices(v.Range));
        Assert.Equal(new Vector3(0, active + 0.5f, 0), v.Tower.PirateTR!.Position);
    }

    /// <summary>
    /// An activeList of -1 matches no list, so every object must be off. Otherwise list n - 1 is on
    /// as a whole, and 6 upgrades stay at the fifth list.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    public void Firerate_visuals_show_whole_lists_from_one(int upgrades, int activeList)
    {
        using var f = new CombatFixture();
        var v = VisualTower(f);
        f.Progress.FirerateUpgades = upgrades;
        v.Tower.UpdateSkillVisuals();
        for (int j = 0; j < 5; j++)
        {
            Assert.All(v.Firerate[j], o => Assert.Equal(j == activeList, o.ActiveSelf));
        }
    }

    [Fact]
    public void The_ring_redraws_every_tower_when_it_is_laid_out()
    {
        using var f = new CombatFixture();
        var stage = SceneObject.CreateTemplate("Damage1");
        stage.Transform.SetParent(f.TowerTemplate.Transform);
        // The template's stage starts hidden, so an active stage on a laid-out tower can only come
        // from the redraw.
        stage.SetActive(false);
        f.TowerTemplate.DamageVisuals = new List<SceneObject> { stage };
        f.Progress.DamageUpgades = 1;

        f.Towers(2);

        Assert.All(f.Ring.AllTowers, t => Assert.True(t.DamageVisuals[0].ActiveSelf));
        // Each copy must refer to its own stage; a list still pointing at the template's child
        // would give both towers the same object.
        Assert.NotSame(f.Ring.AllTowers[0].DamageVisuals[0], f.Ring.AllTowers[1].DamageVisuals[0]);
    }
}
