/*
 * Checks when, where and from which template a level's waves put enemies into the Alive list. Each
 * test hands a level to StartWave, which only schedules the waves; stepping the runner is what
 * makes enemies appear. Tests of timing use SpawnTimes, which watches the list grow and notes the
 * game time. Waves run as separate routines, counted in WavesSpawnDone as they end, and SpawnDone
 * turns true once that count covers the level's whole wave list. Game time starts at zero in each
 * test, so expected times are absolute.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class WaveSpawningTests
{
    // Quarter-second frames keep game time exact in binary floating point.
    private const float Frame = 0.25f;

    /// <summary>Steps until <paramref name="seconds"/> of game time and records the game time of every spawn.</summary>
    private static List<float> SpawnTimes(HeadlessRunner run, LevelFixture level, float seconds)
    {
        var times = new List<float>();
        // Enemies already listed are skipped, so repeated calls report only new spawns. This
        // relies on the list only growing during a call: after a removal the index would run ahead
        // of the list and miss later arrivals.
        int seen = level.Alive.Count;
        // The limit is a point in game time and not a duration, so a second call continues from
        // where the first one stopped. The small margin prevents an extra frame when the clock
        // lands on the limit.
        while (Time.GameTime < seconds - 1e-4f)
        {
            run.Step(1);
            for (; seen < level.Alive.Count; seen++)
            {
                times.Add((float)Time.GameTime);
            }
        }

        return times;
    }

    [Fact]
    public void Haotic_wave_spawns_after_start_delay_then_every_unit_delay_and_ends_one_delay_after_the_last()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(3, startDelay: 2f, unitDelay: 1f)));
        Assert.Empty(level.Alive);

        // Three enemies come at 2, 3 and 4 s, and the routine waits one more second after the
        // last. Stopping at 4.75 s leaves it one frame short of its end at 5 s.
        Assert.Equal([2f, 3f, 4f], SpawnTimes(run, level, 4.75f));
        Assert.False(level.Waves.SpawnDone);
        run.Step(1);
        Assert.Equal(5f, Time.GameTime);
        Assert.True(level.Waves.SpawnDone);
        Assert.Equal(1, level.Waves.WavesSpawnDone);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Unit_delay_zero_or_below_spawns_whole_wave_in_one_frame(float unitDelay)
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(4, startDelay: 1f, unitDelay: unitDelay)));

        // Looks on until 3 s to show that nothing follows the four enemies of the frame at 1 s.
        Assert.Equal([1f, 1f, 1f, 1f], SpawnTimes(run, level, 3f));
        Assert.True(level.Waves.SpawnDone);
    }

    [Fact]
    public void Start_delay_zero_still_waits_one_frame()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Formation(EnemyMovementPattern.Square, 4)));
        // StartWave returns before anything has spawned, even with no delay to wait for; callers
        // cannot count on enemies in the same frame.
        Assert.Empty(level.Alive);
        run.Step(1);
        Assert.Equal(4, level.Alive.Count);
    }

    [Fact]
    public void Waves_run_side_by_side_and_only_the_last_ending_one_completes_the_level()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        // The waves are deliberately out of time order. The unknown pattern is over at 0.5 s, the
        // empty wave at 1 s, the quick pair at 1.5 + 1 = 2.5 s, and the triangle listed first
        // comes last, at 3 s.
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Formation(EnemyMovementPattern.Triangle, 6, startDelay: 3f),
            LevelFixture.Haotic(0, startDelay: 1f),
            new Wave { WaveCount = 5, EnemyPattern = (EnemyMovementPattern)7, StartDelay = 0.5f },
            LevelFixture.Haotic(2, startDelay: 0.5f, unitDelay: 1f, enemyClass: EnemyClass.Quick)));

        var times = SpawnTimes(run, level, 2.5f);
        Assert.Equal([0.5f, 1.5f], times);
        // The empty wave and the unknown pattern spawned nothing but count as finished; the pair ends one
        // delay after its second enemy.
        Assert.Equal(3, level.Waves.WavesSpawnDone);
        Assert.False(level.Waves.SpawnDone);

        // Carries on from 2.5 s, so the six times are the triangle alone, and its end is the
        // fourth and last one needed for completion.
        times = SpawnTimes(run, level, 3f);
        Assert.Equal([3f, 3f, 3f, 3f, 3f, 3f], times);
        Assert.True(level.Waves.SpawnDone);
        // The list keeps the order of spawning and not of the waves in the level, so the quick
        // pair comes before the triangle's heavy units.
        Assert.Equal(["EnemyQuick", "EnemyQuick", "EnemyHeavy"], level.Alive.Take(3).Select(e => e.Name));
    }

    [Fact]
    public void Every_enemy_is_a_copy_of_its_class_template_walking_under_physics()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Haotic(1, enemyClass: EnemyClass.Heavy),
            LevelFixture.Haotic(1, enemyClass: EnemyClass.Medium),
            LevelFixture.Haotic(1, enemyClass: EnemyClass.Quick),
            LevelFixture.Haotic(1, enemyClass: (EnemyClass)9)));
        run.Step(1);

        // An undefined class value falls back to the medium template, hence the second EnemyMedium
        // at the end.
        Assert.Equal(["EnemyHeavy", "EnemyMedium", "EnemyQuick", "EnemyMedium"], level.Alive.Select(e => e.Name));
        foreach (var e in level.Alive)
        {
            var movement = e.GetComponent<UnitMovement>()!;
            Assert.True(movement.GoByPhysics);
            Assert.NotNull(e.GetComponent<Rigidbody>());
            Assert.Null(e.Transform.Parent);
        }
    }

    [Fact]
    public void Removing_an_unlisted_unit_logs_the_error_and_keeps_the_list()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(2, unitDelay: 0f)));
        run.Step(1);
        // A copy made directly from the template never passes through the wave manager and so is
        // not in its list, yet its death still asks the manager to remove it.
        var placedByHand = SceneObject.Instantiate(level.Medium, Vector3.Zero, Quaternion.Identity);
        Log.ExpectError("Unit is not in the Alive List");

        placedByHand.Die();
        Assert.Equal(["Unit is not in the Alive List"], Log.CapturedMessages(LogLevel.Error));
        Assert.Equal(2, level.Alive.Count);

        var first = level.Alive[0];
        // Removing a listed unit takes out that one only and logs nothing, so the captured error
        // stays the single one from before.
        level.Waves.RemoveUnitFromAliveList(first);
        Assert.DoesNotContain(first, level.Alive);
        Assert.Single(level.Alive);
        Assert.Single(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void Destroy_all_enemies_removes_the_bodies_by_the_end_of_the_frame_without_deaths()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        // Called before any wave has started, to show that an empty list is accepted.
        level.Waves.DestroyAllEnemies();
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Formation(EnemyMovementPattern.Square, 5)));
        run.Step(1);
        // A snapshot is needed because the list is emptied by the call while the units still have
        // to be examined afterwards.
        var enemies = level.Alive.ToArray();
        // The counter is static, so it is compared with its earlier value and not with zero.
        int deaths = EnemyUnit.CoinCounter;

        level.Waves.DestroyAllEnemies();
        // The list is empty at once, whereas the objects themselves are gone only after the next
        // step.
        Assert.Empty(level.Alive);
        run.Step(1);
        Assert.All(enemies, e => Assert.True(e.IsNullOrDestroyed()));
        Assert.All(enemies, e => Assert.False(e.IsDead));
        Assert.Equal(deaths, EnemyUnit.CoinCounter);
    }

    [Fact]
    public void Lost_levels_pending_waves_spawn_nothing_afterwards()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Haotic(1, startDelay: 0.5f),
            LevelFixture.Haotic(3, startDelay: 1f, unitDelay: 1f),
            LevelFixture.Formation(EnemyMovementPattern.Triangle, 3, startDelay: 6f)));
        SpawnTimes(run, level, 2f);
        // One enemy from the first wave at 0.5 s and two from the second at 1 and 2 s; its third,
        // due at 3 s, and the triangle at 6 s are still pending.
        Assert.Equal(3, level.Alive.Count);

        level.Waves.DestroyAllEnemies();
        // Running to 10 s passes both pending times. The interrupted waves do not count as
        // finished either, so the count stays at one and the level never reports completion.
        Assert.Empty(SpawnTimes(run, level, 10f));
        Assert.Equal(1, level.Waves.WavesSpawnDone);
        Assert.False(level.Waves.SpawnDone);
    }

    [Fact]
    public void New_level_stops_the_routines_of_the_previous_one()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Haotic(1, startDelay: 0.25f, unitDelay: 0f),
            LevelFixture.Haotic(3, startDelay: 2f, unitDelay: 0f, enemyClass: EnemyClass.Quick)));
        // By 1 s the first wave has ended and the 2 s wave is waiting, so the new level replaces
        // one finished and one pending routine.
        SpawnTimes(run, level, 1f);

        // The new level's only wave is still waiting when the old 2 s wave would have come and ended.
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Haotic(1, startDelay: 5f, unitDelay: 0f)));
        // Started at 1 s with a delay of 5 s, the new wave is due at 6 s, one frame after this
        // limit. The zero count shows that the old level's finished wave is not carried over.
        Assert.Empty(SpawnTimes(run, level, 5.75f));
        Assert.False(level.Waves.SpawnDone);
        Assert.Equal(0, level.Waves.WavesSpawnDone);

        Assert.Equal([6f], SpawnTimes(run, level, 6.5f));
        Assert.Equal("EnemyHeavy", level.Alive[0].Name);
        Assert.True(level.Waves.SpawnDone);
    }

    [Fact]
    public void Level_assets_wave_list_is_used_as_is()
    {
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        var asset = LevelFixture.Level(LevelFixture.Haotic(1, startDelay: 1f));
        level.Waves.StartWave(asset);
        // The waves' count for completion is that of the asset's own list.
        asset.AllWaves.Add(LevelFixture.Haotic(1, startDelay: 9f));
        SpawnTimes(run, level, 3f);
        // One wave has finished but the list now holds two, so completion is withheld.
        Assert.Equal(1, level.Waves.WavesSpawnDone);
        Assert.False(level.Waves.SpawnDone);
    }

    [Theory]
    [InlineData(EnemyMovement.RandomPath, "North", 40f)]
    [InlineData(EnemyMovement.RandomPath, "", 20f)]
    [InlineData(EnemyMovement.RandomPath, "Nowhere", 20f)]
    [InlineData(EnemyMovement.RandomDirection, "North", 20f)]
    public void OnlyARandomPathWaveNamingAScenePathSpawnsOnIt(EnemyMovement movement, string pathName, float spawnZ)
    {
        // The two paths are single points at z = 20 and z = 40, so the spawn position alone tells
        // which was used. An empty or unmatched name, or another kind of movement, leads back to
        // the level's own path.
        using var run = new HeadlessRunner(Frame);
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)));
        var north = LevelFixture.PointPath(new Vector3(0, 0, 40));
        // The wave refers to the path by its scene object's name, so this has to equal the
        // PathName of the first case.
        north.SceneObject.Name = "North";
        north.SceneObject.AddComponent<Path>();
        // A formation of one places its only unit on the spawn point itself, with no offset to
        // allow for.
        var wave = LevelFixture.Formation(EnemyMovementPattern.Square, 1);
        wave.EnemyMovement = movement;
        wave.PathName = pathName;

        level.Waves.StartWave(LevelFixture.Level(wave));
        run.Step(1);
        Assert.Equal(new Vector3(0, 0, spawnZ), level.Alive[0].Transform.Position);
        Assert.True(level.Alive[0].GetComponent<UnitMovement>()!.GoByPhysics);
    }

    [Fact]
    public void Spawn_points_lie_on_the_spawn_path_fresh_for_each_haotic_enemy_and_once_for_a_formation()
    {
        using var run = new HeadlessRunner(Frame);
        var ring = LevelFixture.Ring(20f);
        var level = new LevelFixture(ring);
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Haotic(12, unitDelay: 0f),
            LevelFixture.Formation(EnemyMovementPattern.Square, 4, startDelay: 1f)));
        run.Step(1);

        // Projects the point onto the ring and measures the gap to that nearest place, so zero
        // means on the path.
        float OffPath(Vector3 p) => Vector3.Distance(p, ring.GetPointAtDistance(ring.GetClosestDistanceAlongPath(p)));
        var points = level.Alive.Select(e => e.Transform.Position).ToList();
        Assert.Equal(12, points.Count);
        Assert.All(points, p => Assert.True(OffPath(p) < 0.05f, $"{p} is off the path"));
        // Twelve distinct positions after rounding to hundredths mean that each enemy drew its own
        // point.
        Assert.Equal(12, points.Select(p => (MathF.Round(p.X, 2), MathF.Round(p.Z, 2))).Distinct().Count());

        Assert.True(run.RunUntil(() => level.Alive.Count > 12, 2f));
        // The first twelve entries are the haotic enemies, as later spawns are appended.
        var square = level.Alive.Skip(12).Select(e => e.Transform.Position).ToList();
        Assert.Equal(4, square.Count);
        // The corner nearest the castle is the wave's one spawn point; the rest stand off the path, outward.
        Assert.True(OffPath(square[0]) < 0.05f);
        // The castle is at the origin, so a position's length is its distance from it; the
        // tolerance covers corners about equally far away.
        Assert.All(square.Skip(1), p => Assert.True(p.Length() > square[0].Length() - 1e-3f));
    }
}
