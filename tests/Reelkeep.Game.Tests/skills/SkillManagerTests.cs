/*
 * Checks how upgrade counters in the saved progress become the skill values used in play, and how
 * picking a skill changes both. UpdateSkillCurrentValues works out the value of one skill,
 * CalculateAllCurrentParamteres does so for the configured list, and AddSkill raises a counter,
 * recomputes the value and passes health changes on to the castle. The combat tests prepare
 * counters, assets or castle health on a fixture of their own, make the call and then read the
 * manager, the ring, the castle and the progress. Counters have to be in place before the call,
 * because the values are computed from them at that moment.
 */
using Reelkeep.Engine;
using Reelkeep.Game.Tests.Castle;

namespace Reelkeep.Game.Tests.Skills;

public class SkillManagerTests
{
    /// <summary>
    /// Unlimited by default, so a test that is not about the cap never runs into it; max matters
    /// only when infinite is false.
    /// </summary>
    private static SkillSO Skill(SkillType type, float parameter, bool infinite = true, int max = 10) =>
        new() { Name = type.ToString(), SkillType = type, Parameter = parameter, InfinityUpgrades = infinite, MaxNumberOfUpgrades = max };

    /// <summary>
    /// Writes the counter directly and so goes round the cap that AddSkill applies, which lets a
    /// theory start from any count, even one above the cap. A type without a counter here leaves
    /// the progress as it was.
    /// </summary>
    private static void SetCounter(PlayerProgress p, SkillType type, int c)
    {
        switch (type)
        {
            case SkillType.Range: p.RangeUpgades = c; break;
            case SkillType.Firerate: p.FirerateUpgades = c; break;
            case SkillType.Damage: p.DamageUpgades = c; break;
            case SkillType.Towers: p.TowersUpgrades = c; break;
            case SkillType.Multishot: p.MultishotUpgades = c; break;
            case SkillType.FrontArrow: p.FrontArrowsUpgrades = c; break;
            case SkillType.Health: p.HealthUpgades = c; break;
            case SkillType.MaxHealth: p.MaxHealthUpgrades = c; break;
        }
    }

    /// <summary>
    /// Gives -1 for a type without a counter, a number that matches neither the 0 nor the 1 the
    /// tests expect, so a type missing from this table fails instead of passing unnoticed.
    /// </summary>
    private static int Counter(PlayerProgress p, SkillType type) => type switch
    {
        SkillType.Range => p.RangeUpgades,
        SkillType.Firerate => p.FirerateUpgades,
        SkillType.Damage => p.DamageUpgades,
        SkillType.Towers => p.TowersUpgrades,
        SkillType.Multishot => p.MultishotUpgades,
        SkillType.FrontArrow => p.FrontArrowsUpgrades,
        SkillType.Health => p.HealthUpgades,
        SkillType.MaxHealth => p.MaxHealthUpgrades,
        _ => -1,
    };

    /// <summary>
    /// Widens the int and float values to double so that one theory can compare them all. Health
    /// has no current value of its own, as it only heals, and falls through to NaN, which equals no
    /// expected number.
    /// </summary>
    private static double Value(SkillManager m, SkillType type) => type switch
    {
        SkillType.Range => m.CurrentRange,
        SkillType.Firerate => m.CurrentFirerate,
        SkillType.Damage => m.CurrentDamage,
        SkillType.Towers => m.CurrentNumberOfTowers,
        SkillType.Multishot => m.CurrentMultishot,
        SkillType.FrontArrow => m.CurrentFrontArrows,
        SkillType.MaxHealth => m.CurrentMaxHealth,
        _ => double.NaN,
    };

    // Start values are those of a new configuration: range 15, fire rate 1, damage 1, towers 3, multishot 1,
    // front arrows 1, maximum health 500.
    [Theory]
    [InlineData(SkillType.Damage, 0.5f, 1, 1.0)] // nearest(0.5) = 0
    [InlineData(SkillType.Damage, 0.5f, 3, 3.0)] // nearest(1.5) = 2
    [InlineData(SkillType.Damage, 0.5f, 5, 3.0)] // nearest(2.5) = 2
    [InlineData(SkillType.Damage, 0.1f, 25, 3.0)] // 0.1f × 25 is exactly 2.5 in single precision (2.5000000373 in double)
    [InlineData(SkillType.Damage, 2f, 60, 121.0)] // not capped at MaxProjectileDamage
    [InlineData(SkillType.Firerate, 0.5f, 0, 1.0)]
    [InlineData(SkillType.Firerate, 0.5f, 2, 0.5)]
    [InlineData(SkillType.Range, 2.5f, 3, 22.5)]
    [InlineData(SkillType.Range, 3f, 20, 75.0)] // not capped at MaxCastleRange
    [InlineData(SkillType.Towers, 1f, 7, 10.0)]
    [InlineData(SkillType.Multishot, 0.5f, 3, 3.0)]
    [InlineData(SkillType.FrontArrow, 1f, 2, 3.0)]
    [InlineData(SkillType.MaxHealth, 100f, 2, 700.0)]
    [InlineData(SkillType.MaxHealth, 12.5f, 1, 512.0)]
    public void Values_follow_the_start_value_the_parameter_and_the_counter(SkillType type, float parameter, int counter, double expected)
    {
        using var f = new CombatFixture();
        // Eight zero offsets, as many as the eight towers a new configuration allows, because the
        // Towers row asks for more towers than the three at the start.
        f.Ring.angleOffsets = Enumerable.Repeat(0f, 8).ToList();
        SetCounter(f.Progress, type, counter);

        // Whole-number values add the rounded product of parameter and counter, with halves going
        // to the even number: maximum health with 12.5 and 1 gives 500 + 12 = 512. Range stays a
        // fraction: 15 + 2.5 × 3 = 22.5.
        f.SkillManager.UpdateSkillCurrentValues(Skill(type, parameter));

        // Compared to five decimals, since the float values pick up small errors when widened to
        // double.
        Assert.Equal(expected, Value(f.SkillManager, type), 5);
    }

    [Fact]
    public void Values_reach_the_ring_and_the_castle()
    {
        // The counters are set after the fixture is built, so only the call below can bring them
        // into the values. The range counter stays at 0 to show that an asset without upgrades
        // still yields the start value, 15.
        using var f = new CombatFixture();
        f.Progress.TowersUpgrades = 7;
        f.Progress.FirerateUpgades = 2;
        f.Progress.MaxHealthUpgrades = 1;
        f.Skills.AllSkillSO = new List<SkillSO>
        {
            Skill(SkillType.Towers, 1f),
            Skill(SkillType.Firerate, 0.5f),
            Skill(SkillType.Range, 2f),
            Skill(SkillType.MaxHealth, 100f),
        };

        f.SkillManager.CalculateAllCurrentParamteres();

        // The manager keeps the uncapped 3 + 7 = 10 while the ring stops at 8, so the limit on
        // towers is applied on the way to the ring and not in the value.
        Assert.Equal(10, f.SkillManager.CurrentNumberOfTowers);
        Assert.Equal(8, f.Ring.TowerCount);
        Assert.Equal(0.5f, f.Ring.CurrentFireDelay);
        Assert.Equal(15f, f.SkillManager.CurrentRange);
        // One upgrade of 100 on top of the start value: 500 + 100 = 600, handed to the castle in
        // the same call.
        Assert.Equal(600, f.Castle.CurrentMaxHP);
    }

    [Fact]
    public void The_last_asset_of_a_type_decides_the_value()
    {
        using var f = new CombatFixture();
        f.Progress.RangeUpgades = 2;
        f.Skills.AllSkillSO = new List<SkillSO> { Skill(SkillType.Range, 1f), Skill(SkillType.Range, 4f) };
        f.SkillManager.CalculateAllCurrentParamteres();
        // 15 + 4 × 2 = 23. The first asset alone would give 17 and both added together 25, so the
        // later one replaces the earlier result.
        Assert.Equal(23f, f.SkillManager.CurrentRange);
    }

    /// <summary>
    /// The rows cover an unlimited skill, a pick that reaches the cap, one refused at the cap, a
    /// counter already above it, which stays at 5 and is not cut back to 2, and a cap of 0, which
    /// never lets the counter rise.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 2, 3)]
    [InlineData(false, 2, 1, 2)]
    [InlineData(false, 2, 2, 2)]
    [InlineData(false, 2, 5, 5)]
    [InlineData(false, 0, 0, 0)]
    public void A_pick_counts_up_to_the_cap(bool infinite, int max, int before, int after)
    {
        using var f = new CombatFixture();
        f.Progress.DamageUpgades = before;
        var skill = Skill(SkillType.Damage, 1f, infinite, max);

        f.SkillManager.AddSkill(skill);

        Assert.Equal(after, f.Progress.DamageUpgades);
        // Holds for a refused pick too: with the counter set by hand to 5 the damage must be 1 + 5
        // = 6, so AddSkill recomputes the value even when it does not count.
        Assert.Equal(1 + after, f.SkillManager.CurrentDamage);
    }

    [Theory]
    [InlineData(SkillType.Range)]
    [InlineData(SkillType.Firerate)]
    [InlineData(SkillType.Damage)]
    [InlineData(SkillType.Towers)]
    [InlineData(SkillType.Multishot)]
    [InlineData(SkillType.FrontArrow)]
    [InlineData(SkillType.Health)]
    [InlineData(SkillType.MaxHealth)]
    public void Every_type_counts_in_its_own_counter(SkillType type)
    {
        using var f = new CombatFixture();
        f.SkillManager.AddSkill(Skill(type, 1f));
        // Looks at all eight counters after a single pick, so a type that raises a neighbour's
        // counter as well as its own is caught.
        foreach (var other in new[] { SkillType.Range, SkillType.Firerate, SkillType.Damage, SkillType.Towers, SkillType.Multishot, SkillType.FrontArrow, SkillType.Health, SkillType.MaxHealth })
        {
            Assert.Equal(other == type ? 1 : 0, Counter(f.Progress, other));
        }
    }

    [Fact]
    public void Health_heals_on_every_pick_even_at_its_cap()
    {
        using var f = new CombatFixture();
        // The maximum is set on the manager before the castle takes it over, and the current
        // health is lowered last, so the heal starts from a known 100.
        f.SkillManager.CurrentMaxHealth = 500;
        f.Castle.SetCastleMaxHealth();
        f.Castle.CurrentHP = 100;
        var heal = Skill(SkillType.Health, 0f, infinite: false, max: 1);

        f.SkillManager.AddSkill(heal);
        // The parameter is 0 and still 250 points arrive, half of the 500 maximum, so the amount
        // does not come from the asset.
        Assert.Equal(350, f.Castle.CurrentHP);
        Assert.Equal(1, f.Progress.HealthUpgades);

        // The counter now stands at its cap of 1. The second pick heals the same 250, from 10 to
        // 260, but no longer counts.
        f.Castle.CurrentHP = 10;
        f.SkillManager.AddSkill(heal);
        Assert.Equal(260, f.Castle.CurrentHP);
        Assert.Equal(1, f.Progress.HealthUpgades);
    }

    [Fact]
    public void Max_health_raises_the_castle_at_once_and_stores_it()
    {
        using var f = new CombatFixture();
        var maxHealth = Skill(SkillType.MaxHealth, 100f);
        // With the counter at 0 this sets the maximum to its start value of 500, the base from
        // which the pick below measures its gain.
        f.SkillManager.UpdateSkillCurrentValues(maxHealth);
        f.Castle.CurrentHP = 250;

        f.SkillManager.AddSkill(maxHealth);

        Assert.Equal(600, f.SkillManager.CurrentMaxHealth);
        Assert.Equal(600, f.Castle.CurrentMaxHP);
        // Current health grows by the same 100 points as the maximum, 250 to 350, and not in
        // proportion to it, which would give 300.
        Assert.Equal(350, f.Castle.CurrentHP);
        Assert.Equal(350, f.Progress.CurrentCastleHP);
    }

    [Theory]
    [InlineData(SkillType.Barricade)]
    [InlineData(SkillType.Blaze)]
    [InlineData(SkillType.Shockwave)]
    [InlineData(SkillType.Freeze)]
    public void Skills_without_an_effect_change_nothing(SkillType type)
    {
        using var f = new CombatFixture();
        // Values set by hand. A damage of 4 is not what a counter of 0 yields, which is 1, so a
        // needless recomputation would show.
        f.SkillManager.CurrentRange = 15f;
        f.SkillManager.CurrentDamage = 4;
        // The serialized text stands in for comparing the progress member by member, so a change
        // to anything that is serialized is noticed.
        var before = System.Text.Json.JsonSerializer.Serialize(f.Progress);

        f.SkillManager.AddSkill(Skill(type, 5f));

        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(f.Progress));
        Assert.Equal(15f, f.SkillManager.CurrentRange);
        Assert.Equal(4, f.SkillManager.CurrentDamage);
        Assert.Equal(0, f.Ring.TowerCount);
    }

    [Fact]
    public void Without_a_skill_asset_the_values_rest_on_a_fresh_configuration()
    {
        using var run = new HeadlessRunner();
        // Points at a folder this test never creates, so no stored configuration can be found. It
        // has to happen before the first read of instance below, since later reads return the
        // object made then.
        Resources.Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "reelkeep-no-content");

        var config = SkillConfiguration.instance;

        Assert.NotNull(config);
        Assert.Same(config, SkillConfiguration.instance);
        Assert.Empty(config.AllSkillSO);
        Assert.Equal(8, config.MaxNumberOfTowers);

        // Nothing to compute from: the values stay at 0 rather than the start-up failing.
        var manager = new SceneObject("Skills").AddComponent<SkillManager>();
        manager.CalculateAllCurrentParamteres();
        // The start number of towers, 3, does not appear: start values enter only through an asset
        // of the matching type, and the list is empty.
        Assert.Equal(0, manager.CurrentNumberOfTowers);
    }
}
