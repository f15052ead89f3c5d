using System.Diagnostics;
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Bench;

/// <summary>
/// A level of 1,000 enemies in ten formation waves, spawned on a ring around the castle and walking into it
/// under physics until the crowd stands against its walls. Measures what one frame costs (frame update plus
/// physics steps) where it is dearest.
/// </summary>
public sealed class WavesScenario : IScenario
{
    private const float FrameTime = 1f / 60f;
    private const int Waves = 10;
    private const int PerWave = 100;
    private const double BudgetMs = 1.5;

    // Frames averaged into one reading: a single frame's figure is mostly the noise of the machine.
    private const int Window = 30;

    public string Name => "waves";

    public string Description => "1,000 enemies in 10 formation waves walking to the castle: peak frame cost";

    public bool Run(string[] args)
    {
        // A shorter first run gets the code compiled before anything is timed.
        Play(seconds: 8f, out _, out _, out _);
        var costs = Play(seconds: 45f, out int atCastle, out long steadyBytes, out double movementShare);

        double peak = 0;
        int peakAt = 0;
        for (int i = 0; i + Window <= costs.Count; i++)
        {
            double sum = 0;
            for (int j = i; j < i + Window; j++)
            {
                sum += costs[j];
            }

            if (sum / Window > peak)
            {
                peak = sum / Window;
                peakAt = i;
            }
        }

        var sorted = costs.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double worst = sorted[^1];
        Console.WriteLine($"frames {costs.Count}, median {BenchReport.F(median, 3)} ms, worst single frame {BenchReport.F(worst, 3)} ms");
        Console.WriteLine($"peak ({Window}-frame mean) {BenchReport.F(peak, 3)} ms at {BenchReport.F(peakAt * FrameTime, 1)} s");
        Console.WriteLine($"enemies at the castle at the end: {atCastle} of {Waves * PerWave}; allocated in the last 5 s: {steadyBytes} bytes");
        Console.WriteLine($"of a crowded frame, unit movement (physics walking) takes about {BenchReport.F(movementShare, 3)} ms; the rest is the physics step and the frame loop");
        return BenchReport.Finish(
            Name,
            peak <= BudgetMs,
            $"peak frame {BenchReport.F(peak, 3)} ms (budget {BenchReport.F(BudgetMs, 1)} at 60 fps)",
            $"median {BenchReport.F(median, 3)} ms",
            $"{atCastle}/{Waves * PerWave} at the castle");
    }

    private static List<double> Play(float seconds, out int atCastle, out long steadyBytes, out double movementShare)
    {
        using var run = new HeadlessRunner(FrameTime, seed: 11);
        var waves = Battlefield();
        waves.StartWave(Level());

        int frames = (int)(seconds / FrameTime);
        int steadyFrom = frames - (int)(5f / FrameTime);
        var costs = new List<double>(frames);
        var lastSecond = new Dictionary<EnemyUnit, Vector3>();
        long bytesBefore = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == steadyFrom)
            {
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }

            if (f == frames - 60)
            {
                var list = waves.AliveEnemies;
                for (int i = 0; i < list.Count; i++)
                {
                    lastSecond[list[i]] = list[i].Transform.Position;
                }
            }

            long start = Stopwatch.GetTimestamp();
            run.Step(1);
            costs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        steadyBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // At the castle: standing in the crowd around it, moved less than a step's length in the last second.
        atCastle = 0;
        var alive = waves.AliveEnemies;
        for (int i = 0; i < alive.Count; i++)
        {
            var p = alive[i].Transform.Position;
            if (lastSecond.TryGetValue(alive[i], out var before) && Vector3.Distance(before, p) < 0.3f
                && new Vector2(p.X, p.Z).Length() < 25f)
            {
                atCastle++;
            }
        }

        // The share of the game's own walking code: the same crowd with and without it driving the bodies.
        double crowded = MeanFrame(run, 300);
        for (int i = 0; i < alive.Count; i++)
        {
            alive[i].GetComponent<UnitMovement>()!.Enabled = false;
        }

        movementShare = crowded - MeanFrame(run, 300);
        return costs;
    }

    private static double MeanFrame(HeadlessRunner run, int frames)
    {
        long start = Stopwatch.GetTimestamp();
        run.Step(frames);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
    }

    private const float CastleHalf = 3f;

    private static WaveManager Battlefield()
    {
        var ground = new SceneObject("Ground") { Layer = Layers.GROUND_INT };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var castle = new SceneObject("Castle") { Layer = Layers.CASTLE_INT };
        var walls = castle.AddComponent<BoxCollider>();
        walls.Size = new Vector3(2 * CastleHalf, 6, 2 * CastleHalf);
        walls.Center = new Vector3(0, 3, 0);

        GameplayConfiguration.instance = new GameplayConfiguration();
        AssetsConfiguration.instance = new AssetsConfiguration
        {
            EnemyHeavy_Template = Enemy("EnemyHeavy", EnemyClass.Heavy, 1.5f, 0.55f),
            EnemyMedium_Template = Enemy("EnemyMedium", EnemyClass.Medium, 2f, 0.45f),
            EnemyQuick_Template = Enemy("EnemyQuick", EnemyClass.Quick, 3f, 0.35f),
        };

        var ring = new SceneObject("RandomDirectionPath").AddComponent<BezierPath>();
        ring.SetAnchors([new Vector3(32, 0, 0), new Vector3(0, 0, 32), new Vector3(-32, 0, 0), new Vector3(0, 0, -32)], closed: true);

        var managers = new SceneObject("Managers");
        var waves = managers.AddComponent<WaveManager>();
        waves.RandomDirectionPath = ring;
        managers.AddComponent<LevelManager>();
        return waves;
    }

    private static EnemyUnit Enemy(string name, EnemyClass enemyClass, float speed, float radius)
    {
        var t = SceneObject.CreateTemplate(name);
        t.Layer = Layers.ENEMY_INT;
        t.Tag = Tags.ENEMY;
        var capsule = t.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
        var movement = t.AddComponent<UnitMovement>();
        movement.isEnemyUnit = true;
        movement.speed = speed;
        var enemy = t.AddComponent<EnemyUnit>();
        enemy.EnemyClass = enemyClass;
        return enemy;
    }

    /// <summary>Ten waves of a hundred, triangles and squares in turn, a second apart, every class in play.</summary>
    private static LevelSO Level()
    {
        var level = new LevelSO();
        for (int i = 0; i < Waves; i++)
        {
            level.AllWaves.Add(new Wave
            {
                EnemyClass = (EnemyClass)(i % 3),
                WaveCount = PerWave,
                EnemyPosOffset = 1.2f,
                EnemyPattern = i % 2 == 0 ? EnemyMovementPattern.Triangle : EnemyMovementPattern.Square,
                StartDelay = i,
            });
        }

        return level;
    }
}
