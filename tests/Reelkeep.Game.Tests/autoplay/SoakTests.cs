using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Autoplay;

/// <summary>
/// Two hundred levels of autoplay in one process: nothing throws or logs an error, memory settles, and the
/// scene returns to the same size at the start of every world.
/// </summary>
public class SoakTests
{
    private const int Levels = 200;

    [Fact]
    [Trait("Category", "Soak")]
    public void Two_hundred_levels_leak_neither_memory_nor_scene_objects()
    {
        // Arrows, enemies and coins go back to pools that grow until they have served the busiest stretch of
        // play seen so far, some tens of levels in; a leak shows as growth over the second hundred levels.
        const int Baseline = Levels / 2;
        long memoryAtBaseline = 0;
        var liveAtStart = new List<(int Level, int Live)>();
        int finished = 0;
        var report = AutoplayRunner.Run(
            new AutoplayOptions
            {
                Policy = AutoplayPolicy.Random,
                Levels = Levels,
                Seed = 11,
                OnLevelStart = (level, live) => liveAtStart.Add((level, live - ObjectsInFlight())),
                OnLevelDone = (_, _) =>
                {
                    if (++finished == Baseline)
                    {
                        memoryAtBaseline = GC.GetTotalMemory(forceFullCollection: true);
                    }
                },
            },
            TextWriter.Null,
            () => 0);
        long memoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        Assert.Null(report.Fault);
        Assert.True(report.ErrorLines == 0, report.FirstError);
        Assert.Equal(Levels, report.Levels.Count);
        Assert.InRange(memoryAtEnd, 0, memoryAtBaseline * 1.10);

        // A world's first level starts on a fresh tower ring and an empty inventory, so the scene must be
        // exactly as large as it was at the first level: anything left over is a leak.
        int baseline = liveAtStart[0].Live;
        var worldStarts = liveAtStart.Where((_, i) => i > 0 && IsWorldStart(report, i)).ToList();
        Assert.NotEmpty(worldStarts);
        Assert.All(worldStarts, s => Assert.True(s.Live == baseline, $"level {s.Level}: {s.Live} live objects, {baseline} at the first level"));
    }

    // An arrow loosed at the last enemy of a level may still be in the air when the next one starts; it lands
    // and goes on its own, so it is not counted as left over.
    private static int ObjectsInFlight()
    {
        var projectiles = new List<Projectile>();
        Runtime.Current.FindObjectsOfType(projectiles);
        int n = 0;
        foreach (var p in projectiles)
        {
            n += CountHierarchy(p.Transform);
        }

        return n;
    }

    private static int CountHierarchy(Transform t)
    {
        int n = 1;
        foreach (var c in t.Children)
        {
            n += CountHierarchy(c);
        }

        return n;
    }

    // Worlds change every third level number; a lost level is replayed under the same number.
    private static bool IsWorldStart(AutoplayReport report, int playIndex)
    {
        var level = report.Levels[playIndex].Level;
        var previous = report.Levels[playIndex - 1];
        return (level - 1) % 3 == 0 && previous.Won;
    }
}
