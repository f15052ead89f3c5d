/*
 * Checks what happens to an enemy when it is hit, dies and is cleaned up, and how deaths turn into
 * coins. Most tests spawn units through a real wave, then call OnHit or Die directly and read back
 * the unit's layer, the wave manager's alive list and the static EnemyUnit.CoinCounter. Time moves
 * only when the runner is stepped, so delays are counted in frames. Each test creates its runner
 * before any scene object.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class EnemyUnitTests
{
    private const float Frame = 0.25f;

    /// <summary>
    /// Start delay and unit delay are both zero, so the one step taken here spawns the whole wave.
    /// The caller takes over the runner and has to dispose it.
    /// </summary>
    private static (HeadlessRunner Run, LevelFixture Level) Battlefield(int waveCount)
    {
        var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 30)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(waveCount, unitDelay: 0f)));
        run.Step(1);
        return (run, level);
    }

    /// <summary>
    /// The template has 10 hp: 9 leaves one, 4 then 6 lands exactly on zero, and 12 overshoots, so
    /// the 3 after it strikes a unit that is already dead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, true)]
    [InlineData(new[] { 9 }, false)]
    [InlineData(new[] { 4, 6 }, true)]
    [InlineData(new[] { 12, 3 }, true)]
    [InlineData(new[] { 10, 10, 10 }, true)]
    public void HitsKillAtZeroOrBelowAndTheUnitDiesOnce(int[] hits, bool dies)
    {
        var (run, level) = Battlefield(2);
        // The runner comes out of a tuple, so it needs a second variable to be disposed at the end
        // of the test.
        using var _ = run;
        Log.StartCapture();
        var enemy = level.Alive[0];
        // A child on the enemy layer shows that death moves just the unit's own object to the dead
        // layer.
        var child = new SceneObject("Model");
        child.Layer = Layers.ENEMY_INT;
        child.Transform.SetParent(enemy.Transform);
        // The counter is static, so the test compares the difference and not the absolute value.
        int deathsBefore = EnemyUnit.CoinCounter;

        foreach (int v in hits)
        {
            enemy.OnHit(v);
        }

        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies ? 1 : 0, EnemyUnit.CoinCounter - deathsBefore);
        Assert.Equal(dies ? Layers.DEAD_INT : Layers.ENEMY_INT, enemy.SceneObject.Layer);
        Assert.Equal(Layers.ENEMY_INT, child.Layer);
        Assert.Equal(dies ? 1 : 2, level.Alive.Count);
        Assert.Equal(dies, !level.Alive.Contains(enemy));
        // A second lethal hit must not try to remove the unit again.
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    /// <summary>
    /// Frames last 0.25 s, so a destroy time of 1 s is four frames: the body stands after three and
    /// is gone after the fourth. With zero it goes on the first step after death.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 4)]
    public void Body_is_destroyed_destroy_time_after_death(float destroyTime, int framesAlive)
    {
        var (run, level) = Battlefield(1);
        using var _ = run;
        var enemy = level.Alive[0];
        enemy.destroyTime = destroyTime;

        enemy.Die();
        // Between death and destruction the body still stands, on the dead layer.
        Assert.True(enemy.IsAlive());
        run.Step(framesAlive - 1);
        Assert.True(enemy.IsAlive());
        run.Step(1);
        Assert.True(enemy.IsNullOrDestroyed());
    }

    [Fact]
    public void Death_count_carries_over_into_the_next_level()
    {
        var (run, level) = Battlefield(2);
        using var _ = run;
        GameplayConfiguration.instance.CoinConterOffset = 3;
        // Dying takes a unit off the list; killing index 1 first leaves index 0 valid for the next
        // line.
        level.Alive[1].Die();
        level.Alive[0].Die();
        Assert.Equal(2, EnemyUnit.CoinCounter);

        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(1, unitDelay: 0f)));
        run.Step(1);
        level.Alive[0].Die();
        // Two deaths in the first level and one in the second make 3, a multiple of the offset 3.
        // A reset on StartWave would give 1 here.
        Assert.Equal(3, EnemyUnit.CoinCounter);
        Assert.Equal(0, EnemyUnit.CoinCounter % GameplayConfiguration.instance.CoinConterOffset);
    }

    [Fact]
    public void Go_on_physics_finds_movement_added_after_creation()
    {
        // The movement is added after the unit, so a lookup made once at the unit's creation would
        // have found nothing.
        using var run = new HeadlessRunner(Frame);
        var enemy = new SceneObject("Hand placed").AddComponent<EnemyUnit>();
        var movement = enemy.SceneObject.AddComponent<UnitMovement>();
        movement.isEnemyUnit = true;

        enemy.GoOnPhysics();
        Assert.True(movement.GoByPhysics);
    }

    /// <summary>
    /// With offset 3 the first two deaths pay nothing, the third pays one coin, and the fourth
    /// leaves the total at 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(3, new[] { 0, 0, 1, 1 })]
    public void Every_offset_th_death_sends_a_coin_to_the_counter(int offset, int[] coinsAfterEachDeath)
    {
        using var run = new HeadlessRunner(1f / 60f);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(4, 0, 0)));
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        AssetsConfiguration.instance.UICoinTemplate = Reelkeep.Authoring.ContentTemplates.UICoin();
        _ = new Reelkeep.Game.Tests.Gui.HudFixture(run);
        GameplayConfiguration.instance.CoinConterOffset = offset;
        var progress = GameManager.instance.Progress;
        progress.coins = 0;
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(4, unitDelay: 0f)));
        run.Step(1);

        var coins = new List<int>();
        // Die removes the unit from Alive, so the loop runs over a copy; changing a list while
        // enumerating it throws.
        foreach (var enemy in level.Alive.ToArray())
        {
            enemy.Die();
            // A coin counts when it lands on the counter.
            run.StepSeconds(3f);
            coins.Add(progress.coins);
        }

        Assert.Equal(coinsAfterEachDeath, coins);
    }
}
