using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Game.Tests.Level;

/// <summary>A level read from a resources folder, played from the start of <c>Gameplay</c>.</summary>
public class LevelPlayTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void LevelFromContentSpawnsEachWaveAtItsTime()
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
                spawns.Add((Time.GameTime, level.Alive[seen].Name));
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
}
