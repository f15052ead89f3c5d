/*
 * Tests when the ring of towers may shoot and how one volley shares out the enemies. State tests
 * broadcast a state change through Messenger and read IsShooting; targeting tests place towers and
 * enemies, then let OneVolley run a single frame and compare the projectiles' targets in order.
 * Towers and enemies must be in place before that frame.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Castle;

public class TowerTargetingTests
{
    /// <summary>
    /// For the states that switch shooting, the starting value is the opposite of the expected one,
    /// so doing nothing would fail. The Pause and Menu rows expect the value to stay as it was.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, false, true)]
    [InlineData(GameState.PostGameplay, true, false)]
    [InlineData(GameState.GameOverWin, true, false)]
    [InlineData(GameState.GameOverLose, true, false)]
    [InlineData(GameState.Pause, true, true)]
    [InlineData(GameState.Menu, false, false)]
    public void Game_states_switch_shooting(GameState state, bool before, bool after)
    {
        using var f = new CombatFixture();
        f.Runner.Step();
        f.Ring.IsShooting = before;
        Messenger<GameState, GameState>.Broadcast(Message.PreGameStateChange, state, GameState.Menu);
        Assert.Equal(after, f.Ring.IsShooting);
    }

    /// <summary>Runs exactly one volley (frame 0.1 s, delay 0.09 s) and returns the target of each tower's projectile.</summary>
    private static List<EnemyUnit?> OneVolley(CombatFixture f)
    {
        // A second volley would be due at 0.18 s, beyond the single 0.1 s frame.
        f.Ring.UpdateCastleFirerate(0.09f);
        f.Runner.FrameTime = 0.1f;
        f.Runner.Step();
        return CombatFixture.Projectiles().Select(p => p.Target).ToList();
    }

    [Fact]
    public void Towers_shoot_the_closest_enemies_in_range_closest_first()
    {
        using var f = new CombatFixture();
        f.Towers(3);
        // The distances from the centre are 6, 8, 10, 12, about 12.7 and 20. Three towers take the
        // first three, and the enemies are created in another order so that creation order cannot
        // give the expected result.
        var far = CombatFixture.Enemy(new Vector3(0, 0, 12), name: "far");
        var near = CombatFixture.Enemy(new Vector3(8, 0, 0), name: "near");
        var outOfRange = CombatFixture.Enemy(new Vector3(20, 0, 0), name: "out");
        var mid = CombatFixture.Enemy(new Vector3(-10, 0, 0), name: "mid");
        var nearest = CombatFixture.Enemy(new Vector3(0, 0, -6), name: "nearest");
        var farther = CombatFixture.Enemy(new Vector3(-9, 0, -9), name: "farther");
        Log.StartCapture();

        var targets = OneVolley(f);

        Assert.Equal(new EnemyUnit?[] { nearest, near, mid }, targets);
        Assert.Contains("Shot!", Log.CapturedMessages());
        _ = (far, outOfRange, farther);
    }

    [Fact]
    public void Fewer_enemies_than_towers_are_cycled_closest_first()
    {
        using var f = new CombatFixture();
        f.Towers(5);
        // B is created first but stands farther away, at 9 against 6, so A leads. Five towers then
        // take the two enemies in turn, starting again at the closest after each round.
        var b = CombatFixture.Enemy(new Vector3(0, 0, 9), name: "B");
        var a = CombatFixture.Enemy(new Vector3(6, 0, 0), name: "A");

        Assert.Equal(new EnemyUnit?[] { a, b, a, b, a }, OneVolley(f));
    }

    [Fact]
    public void A_single_enemy_draws_every_tower()
    {
        using var f = new CombatFixture();
        f.Towers(3);
        var only = CombatFixture.Enemy(new Vector3(0, 0, 7));

        Assert.Equal(new EnemyUnit?[] { only, only, only }, OneVolley(f));
    }

    [Fact]
    public void A_dead_enemy_is_no_longer_targeted()
    {
        using var f = new CombatFixture();
        f.Towers(2);
        var dead = CombatFixture.Enemy(new Vector3(4, 0, 0), name: "dead");
        var alive = CombatFixture.Enemy(new Vector3(9, 0, 0), name: "alive");
        // Only the layer marks this enemy as dead. It is the nearer one, at 4 against 9, so
        // without the layer check it would draw the first tower.
        dead.SceneObject.Layer = Layers.DEAD_INT;

        Assert.Equal(new EnemyUnit?[] { alive, alive }, OneVolley(f));
    }

    [Fact]
    public void Without_towers_a_volley_reads_shot_and_shoots_nothing()
    {
        using var f = new CombatFixture();
        Log.StartCapture();

        OneVolley(f);

        // The volley is logged once even with no tower to fire it, so the message does not prove
        // that a projectile was made.
        Assert.Equal(new[] { "Shot!" }, Log.CapturedMessages());
        Assert.Empty(CombatFixture.Projectiles());
    }
}
