using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

/// <summary>A level read from a resources folder, played from the start of <c>Gameplay</c>.</summary>
public class LevelPlayTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Level_from_content_spawns_each_wave_at_its_time()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 0, 20)), LevelFixture.ContentFolder);
        var asset = LevelsConfiguration.instance.AllLevels_1[0];
        Assert.Equal("Levels/ThreeWaves", asset.AssetPath);
        Assert.Equal(
            [EnemyMovementPattern.HaoticGroup, EnemyMovementPattern.Triangle, EnemyMovementPattern.Square],
            asset.AllWaves.Select(w => w.EnemyPattern));

        level.Levels.LoadLevel(asset);
        level.Levels.StartLevel();

        // Game time of each spawn, by class: the haotic quick ones 0.5 s apart from 0.5 s, the triangle
        // of four at 1 s, the square of five at 2 s.
        var spawns = new List<(float Time, string Name)>();
        int seen = 0;
        while (Time.GameTime < 3f)
        {
            run.Step(1);
            for (; seen < level.Alive.Count; seen++)
            {
                spawns.Add(((float)Time.GameTime, level.Alive[seen].Name));
            }
        }

        Assert.Equal(12, spawns.Count);
        AssertTimes(spawns, "EnemyQuick", 0.5f, 1f, 1.5f);
        AssertTimes(spawns, "EnemyMedium", 1f, 1f, 1f, 1f);
        AssertTimes(spawns, "EnemyHeavy", 2f, 2f, 2f, 2f, 2f);
        Assert.True(level.Waves.SpawnDone);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    private static void AssertTimes(List<(float Time, string Name)> spawns, string name, params float[] expected)
    {
        var times = spawns.Where(s => s.Name == name).Select(s => s.Time).ToArray();
        Assert.Equal(expected.Length, times.Length);
        for (int i = 0; i < times.Length; i++)
        {
            // One frame of slack: a wait resumes in the first frame at or after its end.
            Assert.InRange(times[i], expected[i] - 1e-3f, expected[i] + Frame + 1e-3f);
        }
    }

    [Fact]
    public void Entering_gameplay_the_enemies_come_at_their_times_walk_to_the_castle_and_stand_there()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var ground = new SceneObject("Ground") { Layer = Layers.GROUND_INT };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        var castle = new SceneObject("Castle") { Layer = Layers.CASTLE_INT };
        var walls = castle.AddComponent<BoxCollider>();
        walls.Size = new Vector3(4, 4, 4);
        walls.Center = new Vector3(0, 2, 0);
        var level = new LevelFixture(LevelFixture.Ring(14f), LevelFixture.ContentFolder);

        // The game chooses the level from the level lists, all three of which hold the three-wave level.
        var game = level.EnterGameplay(run);
        Assert.Equal("Levels/ThreeWaves", level.Levels.CurrentLevelSO!.AssetPath);
        double start = Time.GameTime;
        var spawns = new List<(float Time, string Name)>();
        var lastSecond = new Dictionary<EnemyUnit, Vector3>();
        int seen = 0;
        while (Time.GameTime - start < 30f)
        {
            run.Step(1);
            for (; seen < level.Alive.Count; seen++)
            {
                spawns.Add(((float)(Time.GameTime - start), level.Alive[seen].Name));
            }

            if (lastSecond.Count == 0 && Time.GameTime - start >= 29f)
            {
                foreach (var e in level.Alive)
                {
                    lastSecond[e] = e.Transform.Position;
                }
            }
        }

        AssertTimes(spawns, "EnemyQuick", 0.5f, 1f, 1.5f);
        AssertTimes(spawns, "EnemyMedium", 1f, 1f, 1f, 1f);
        AssertTimes(spawns, "EnemyHeavy", 2f, 2f, 2f, 2f, 2f);
        Assert.Equal(GameState.Gameplay, game.GameState);
        Assert.Equal(12, level.Alive.Count);
        foreach (var e in level.Alive)
        {
            var p = e.Transform.Position;
            // Outside the walls, against them (units that arrive on the same side pile up: the crowd may hold one
            // two bodies' widths off), standing still.
            float outside = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - 2f;
            Assert.InRange(outside, 0.3f, 2.0f);
            Assert.InRange(p.Y, -0.1f, 0.2f);
            Assert.True(Vector3.Distance(lastSecond[e], p) < 0.3f, $"{e.Name} still walking: {lastSecond[e]} -> {p}");
        }

        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
