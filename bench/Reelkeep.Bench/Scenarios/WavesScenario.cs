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
        var costs = Play(seconds: 60f, out int atCastle, out long steadyBytes, out double movementShare);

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
        Console.WriteLine($"the crowd's frame with the walking code switched off is {BenchReport.F(movementShare, 3)} ms cheaper (its own work and the solver's on the velocities it writes)");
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
        // Nobody dies here, so the alive list keeps its order and a plain array holds last second's places.
        var lastSecond = new Vector3[Waves * PerWave];
        int snapshotCount = 0;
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
                snapshotCount = list.Count;
                for (int i = 0; i < list.Count; i++)
                {
                    lastSecond[i] = list[i].Transform.Position;
                }
            }

            long start = Stopwatch.GetTimestamp();
            run.Step(1);
            costs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        steadyBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // At the castle: held by the crowd around the walls, no longer getting closer (a body pressed in the
        // crowd may still shuffle sideways).
        atCastle = 0;
        var alive = waves.AliveEnemies;
        for (int i = 0; i < alive.Count; i++)
        {
            var p = alive[i].Transform.Position;
            float r = new Vector2(p.X, p.Z).Length();
            if (i < snapshotCount && new Vector2(lastSecond[i].X, lastSecond[i].Z).Length() - r < 0.3f && r < 30f)
            {
                atCastle++;
            }
        }

        // What the game's walking code adds: the same crowd with and without it driving the bodies.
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
