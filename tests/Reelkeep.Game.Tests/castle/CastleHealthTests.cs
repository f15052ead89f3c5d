/*
 * Checks how the castle loses, regains and stores hit points, by running a CombatFixture with the
 * game attached. A test usually sets the progress through the StartGameplay callback, places
 * enemies, steps the runner and then compares the castle, the stored progress and the game state.
 * Two values must be kept apart: the castle's current hit points, which change during play, and
 * the stored ones, which follow at particular moments such as the end of a level. Damage from
 * enemies arrives on a tick once a second, so the step lengths decide how many ticks a test sees.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class CastleHealthTests
{
    /// <summary>
    /// Builds the game without starting a level, so a test can still adjust the castle or the
    /// skills first. The caller owns the fixture and disposes it.
    /// </summary>
    private static CombatFixture Game(int maxHealth = 500, float frameTime = 0.1f)
    {
        var f = new CombatFixture(frameTime, withGame: true);
        f.Skills.StartMaxHealth = maxHealth;
        f.Skills.AllSkillSO = new List<SkillSO> { new() { SkillType = SkillType.MaxHealth, Parameter = 100f } };
        return f;
    }

    /// <summary>
    /// A stored value of zero or less means a full castle; a positive one is used up to the
    /// maximum, so 250 stays 250 and 700 becomes 500.
    /// </summary>
    [Theory]
    [InlineData(-1, 500)] // a new record
    [InlineData(0, 500)] // after a loss
    [InlineData(250, 250)]
    [InlineData(700, 500)] // never above the maximum, whatever the save says
    public void A_level_starts_with_the_stored_hit_points_or_a_full_castle(int stored, int expected)
    {
        using var f = Game();
        f.StartGameplay(p => p.CurrentCastleHP = stored);

        Assert.Equal(500, f.Castle.CurrentMaxHP);
        Assert.Equal(expected, f.Castle.CurrentHP);
    }

    [Fact]
    public void The_hit_points_are_stored_when_the_level_ends()
    {
        using var f = Game();
        f.StartGameplay(p => p.CurrentCastleHP = 400);
        f.Castle.TakeDamage(150);
        // Damage leaves the stored value alone: it stays at 400 while the castle is at 250, and
        // the win below copies the 250 over.
        Assert.Equal(400, f.Progress.CurrentCastleHP);

        f.Game!.OnLevelWin();

        Assert.Equal(GameState.GameOverWin, f.State);
        Assert.Equal(250, f.Progress.CurrentCastleHP);
    }

    // Frames of 0.1 s, one tick a second, 30 hit points; an enemy of attack 30 comes in reach at about 1.3 s:
    //   t 1.0  tick: nothing in reach
    //   t 2.0  tick: 30 → 0, the bar drains, still Gameplay
    //   t 3.0  tick: finds 0 → the level is lost, 0 is stored
    [Fact]
    public void The_level_is_lost_on_the_tick_after_the_castle_reaches_zero()
    {
        using var f = Game();
        f.StartGameplay(p => p.CurrentCastleHP = 30);
        f.Runner.StepSeconds(1.05f); // past the empty tick at 1 s
        CombatFixture.Enemy(new Vector3(0, 0, 3), attack: 30);

        f.Runner.StepSeconds(1f);
        Assert.Equal(0, f.Castle.CurrentHP);
        Assert.Equal(GameState.Gameplay, f.State);

        f.Runner.StepSeconds(1f);
        Assert.Equal(GameState.GameOverLose, f.State);
        Assert.Equal(0, f.Progress.CurrentCastleHP);

        f.Runner.StepSeconds(2f);
        // The level starts full again after the loss stored 0, so a lost game does not begin its
        // next level with a dead castle.
        f.StartGameplay();
        Assert.Equal(500, f.Castle.CurrentHP);
    }

    [Fact]
    public void A_tick_that_finds_zero_loses_even_when_it_would_deal_nothing()
    {
        using var f = Game();
        f.StartGameplay(p => p.CurrentCastleHP = 1);
        // Set after the start, because a stored 0 would have started the level with a full castle.
        f.Castle.CurrentHP = 0;
        // The enemy deals nothing but has to be in reach: with the zone empty, a castle at zero
        // does not lose the level, as the next test shows.
        CombatFixture.Enemy(new Vector3(2, 0, 0), attack: 0);

        f.Runner.StepSeconds(1.1f);

        Assert.Equal(GameState.GameOverLose, f.State);
    }

    [Fact]
    public void With_the_zone_cleared_after_zero_nothing_more_happens_and_the_level_can_still_be_won()
    {
        using var f = Game();
        f.StartGameplay(p => p.CurrentCastleHP = 10);
        var enemy = CombatFixture.Enemy(new Vector3(0, 0, -2), attack: 10);
        f.Runner.StepSeconds(1.1f);
        Assert.Equal(0, f.Castle.CurrentHP);

        // The enemy must be gone before the tick at 2 s, which would otherwise find the castle at
        // zero with something in reach and lose the level.
        enemy.Die();
        f.Runner.StepSeconds(3f);
        Assert.Equal(GameState.Gameplay, f.State);

        f.Game!.OnLevelWin();
        Assert.Equal(GameState.GameOverWin, f.State);
        Assert.Equal(0, f.Progress.CurrentCastleHP);
        f.Runner.StepSeconds(2f);
        f.StartGameplay();
        Assert.Equal(500, f.Castle.CurrentHP);
    }

    [Fact]
    public void Ticks_keep_their_cadence_whether_or_not_anything_is_in_reach()
    {
        // 1/8 s frames, so the game time is exact. Ticks run at 1, 2 and 3 s of game time; the one at 1 s finds
        // nothing. The enemy arrives at 1.5 s and is first counted by the tick at 2 s, not at once.
        using var f = Game(frameTime: 0.125f);
        f.StartGameplay(p => p.CurrentCastleHP = 100);
        // Takes a point in game time, not a duration as StepSeconds does. The small tolerance
        // keeps a rounding error from costing an extra frame.
        void RunTo(float t) => f.Runner.RunUntil(() => Time.GameTime >= t - 1e-4f, 10f);

        RunTo(1.5f);
        Assert.Equal(100, f.Castle.CurrentHP);
        CombatFixture.Enemy(new Vector3(1, 0, 1), attack: 7);

        // 1.875 s is the last frame before the tick at 2 s (2 - 0.125), so an early hit would show
        // here. The ticks at 2 s and 3 s then take 7 each: 100, 93, 86.
        RunTo(1.875f);
        Assert.Equal(100, f.Castle.CurrentHP);
        RunTo(2f);
        Assert.Equal(93, f.Castle.CurrentHP);
        RunTo(2.875f);
        Assert.Equal(93, f.Castle.CurrentHP);
        RunTo(3f);
        Assert.Equal(86, f.Castle.CurrentHP);
    }

    [Fact]
    public void No_damage_outside_gameplay()
    {
        using var f = Game();
        f.Runner.Step();
        f.Castle.CurrentHP = 50;
        CombatFixture.Enemy(new Vector3(1, 0, 0), attack: 5);
        f.Runner.StepSeconds(3f);
        Assert.Equal(GameState.Menu, f.State);
        Assert.Equal(50, f.Castle.CurrentHP);

        f.Castle.CurrentHP = 0;
        // Calls the damage directly, without waiting for a tick: outside gameplay it must neither
        // take the hit points below zero nor end a level.
        f.Castle.TakeDamage(5);
        Assert.Equal(GameState.Menu, f.State);
        Assert.Equal(0, f.Castle.CurrentHP);
    }

    [Fact]
    public void The_zone_is_a_vertical_cylinder_around_the_world_axis_on_the_enemy_layers_only()
    {
        using var f = Game();
        f.Gameplay.CastleTakeDamageRadius = 5f;
        // Moves the castle object away from the origin, so that a zone centred on the object would
        // give a different result from one centred on the world axis.
        f.CastleObject.Transform.Position = new Vector3(30, 0, 0);
        f.StartGameplay(p => p.CurrentCastleHP = 400);
        // Goes past the tick at 1 s, so the enemies placed next are counted by one tick, the one
        // at 2 s.
        f.Runner.StepSeconds(1.05f);

        CombatFixture.Enemy(new Vector3(3, 0, 0), attack: 3);
        CombatFixture.Enemy(new Vector3(0, 8, -4), attack: 5); // high up, still inside the cylinder
        CombatFixture.Enemy(new Vector3(0, 0, 6), attack: 100); // beyond the radius
        CombatFixture.Enemy(new Vector3(30, 0, 0), attack: 100); // beside the castle object, far from the axis
        // This enemy and the next stand within the radius and are left out by their layer alone.
        // The attacks of 100 make a wrongly counted enemy obvious beside the expected 3 + 5 = 8.
        CombatFixture.Enemy(new Vector3(-2, 0, 0), attack: 100).SceneObject.Layer = Layers.DEAD_INT;
        CombatFixture.Enemy(new Vector3(2, 0, 2), attack: 100).SceneObject.Layer = Layers.DEFAULT_INT;

        f.Runner.StepSeconds(1f);

        Assert.Equal(400 - 8, f.Castle.CurrentHP);
    }

    /// <summary>
    /// The heal is half the maximum in whole numbers, then capped: 480 + 250 stops at 500, 100 +
    /// 250 gives 350, and 501 / 2 gives 250.
    /// </summary>
    [Theory]
    [InlineData(500, 480, 500)]
    [InlineData(500, 100, 350)]
    [InlineData(501, 0, 250)]
    [InlineData(500, 0, 250)]
    public void A_heal_adds_half_the_maximum_up_to_the_maximum(int max, int hp, int healed)
    {
        using var f = Game(maxHealth: max);
        var fx = f.CastleObject.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Burst = 3;
        f.Castle.HealParticle = fx;
        f.SkillManager.CurrentMaxHealth = max;
        f.Castle.SetCastleMaxHealth();
        // Set after the maximum, since SetCastleMaxHealth can itself move the hit points. The
        // stored value is read after both, so the last assertion sees just what the heal does,
        // which is to store nothing.
        f.Castle.CurrentHP = hp;
        int stored = f.Progress.CurrentCastleHP;

        f.Castle.HealCastle();

        Assert.Equal(healed, f.Castle.CurrentHP);
        Assert.True(fx.IsPlaying);
        Assert.Equal(stored, f.Progress.CurrentCastleHP);
    }

    /// <summary>
    /// A raise adds the difference to the hit points: 600 - 500 = 100 takes 250 to 350. Lowering
    /// leaves 550 standing above the new maximum of 500. A previous maximum of 0 marks the first
    /// call, where adding the difference would wrongly give 500. A stored -1 means nothing was
    /// written.
    /// </summary>
    [Theory]
    [InlineData(500, 600, 250, 350, 350)] // raised mid-level: hit points follow at once and are stored
    [InlineData(600, 500, 550, 550, -1)] // lowered: nothing but the maximum changes
    [InlineData(0, 500, 0, 0, -1)] // the first call adds nothing
    public void Changing_the_maximum(int maxBefore, int maxAfter, int hp, int hpAfter, int storedAfter)
    {
        using var f = Game();
        f.Castle.CurrentMaxHP = maxBefore;
        f.Castle.CurrentHP = hp;
        f.SkillManager.CurrentMaxHealth = maxAfter;

        f.Castle.SetCastleMaxHealth();

        Assert.Equal(maxAfter, f.Castle.CurrentMaxHP);
        Assert.Equal(hpAfter, f.Castle.CurrentHP);
        Assert.Equal(storedAfter, f.Progress.CurrentCastleHP);
    }

    [Fact]
    public void A_world_change_resets_to_a_full_castle_and_stores_it()
    {
        using var f = Game();
        f.Castle.CurrentMaxHP = 800;
        f.Castle.CurrentHP = 20;
        f.SkillManager.CurrentMaxHealth = 500;

        // Unlike SetCastleMaxHealth, this discards the current hit points: 20 of 800 becomes 500
        // of 500, and the lower maximum takes effect on both.
        f.Castle.ResetCastleHPAndMax();

        Assert.Equal((500, 500, 500), (f.Castle.CurrentMaxHP, f.Castle.CurrentHP, f.Progress.CurrentCastleHP));
    }

    /// <summary>
    /// The visible stage has index upgrades - 1. No upgrades gives -1 and five give 4, both outside
    /// the three visuals, so none is shown and nothing may throw.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, -1)]
    public void Max_health_visuals_show_only_the_current_stage(int upgrades, int active)
    {
        using var f = Game();
        var visuals = Enumerable.Range(0, 3).Select(i => new SceneObject("Stage" + (i + 1))).ToList();
        f.Castle.MaxHealthVisuals = visuals;
        f.Progress.MaxHealthUpgrades = upgrades;
        f.SkillManager.CurrentMaxHealth = 500;

        f.Castle.SetCastleMaxHealth();

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == active, visuals[i].ActiveSelf);
        }
    }
}
