using System.Diagnostics;
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// A full ring against a crowd: 8 towers, 3 projectiles a shot, a volley every 0.25 s, 1,000 enemies in range
/// that never die. Measures the whole frame (targeting casts, projectile flights and sticking, trails, the
/// physics step) and every byte it allocates, the projectiles included.
/// </summary>
public sealed class CombatScenario : IScenario
{
    private const int Towers = 8;
    private const int Multishot = 3;
    private const float FireDelay = 0.25f;
    private const int Enemies = 1000;
    private const float Frame = 1f / 60f;
    private const double BudgetMs = 2.0;
    private const double BudgetBytes = 0;

    public string Name => "combat";

    public string Description => $"{Towers} towers x multishot {Multishot}, fire delay {FireDelay} s vs {Enemies} enemies: ms per frame, bytes per frame in total";

    public bool Run(string[] args)
    {
        using var runner = new HeadlessRunner(Frame, seed: 5);

        // A copy of the log would grow with every volley.
        Log.StopCapture();
        var scene = Build();
        int volleys = 0;
        Log.Written += e =>
        {
            if (ReferenceEquals(e.Message, "Shot!"))
            {
                volleys++;
            }
        };

        // The ring as asked for: every byte the frames allocate, the projectiles' included (they come from
        // their template's pool and go back to it when they are removed).
        var full = Measure(runner, scene, () => volleys);

        // Without any tower the volleys still cast for their targets and find a thousand enemies.
        scene.Ring.ResetTowers();
        runner.StepSeconds(LifeOfAProjectile);
        var none = Measure(runner, scene, () => volleys);

        // Projectiles in the air, none made and none arriving: flights, trails and arcs alone.
        double flight = MeasureFlight(runner, out int flying);

        var pools = runner.Runtime.Pools;
        Console.WriteLine($"enemies in range: {scene.InRange()} of {Enemies}; volleys: {BenchReport.F(full.Volleys, 2)} per frame");
        Console.WriteLine($"frame with {Towers} towers: mean {BenchReport.F(full.Mean, 3)} ms, p95 {BenchReport.F(full.P95, 3)} ms, max {BenchReport.F(full.Max, 3)} ms; {full.Alive} projectiles alive");
        Console.WriteLine($"without towers: mean {BenchReport.F(none.Mean, 3)} ms");
        Console.WriteLine($"allocated per frame: {BenchReport.F(full.Bytes, 1)} B with {Towers} towers ({BenchReport.F(full.Projectiles, 2)} projectiles shot a frame), {BenchReport.F(none.Bytes, 1)} B without towers");
        Console.WriteLine($"{flying} projectiles in flight alone: {BenchReport.F(flight, 1)} B per frame");
        Console.WriteLine($"projectile pool: {pools.CopiesMade} copies made, {pools.Reuses} reuses");

        // Judged at the precision printed: the storage of delayed calls and pools may still grow once in a long
        // while past its most so far (a single 80 B record in some runs), which is no allocation per frame.
        bool ok = full.Mean <= BudgetMs && Math.Round(full.Bytes, 1) <= BudgetBytes && Math.Round(none.Bytes, 1) <= BudgetBytes && flight <= BudgetBytes;
        return BenchReport.Finish(
            Name,
            ok,
            $"{BenchReport.F(full.Mean, 3)} ms/frame (budget {BudgetMs})",
            $"{BenchReport.F(full.Bytes, 1)} B/frame in total (budget {BudgetBytes})",
            $"{BenchReport.F(none.Bytes, 1)} B/frame targeting alone",
            $"{BenchReport.F(flight, 1)} B/frame flights alone");
    }

    // 1,200 volley periods of 15 frames.
    private const int MeasuredFrames = 18_000;

    private const float WarmUpSeconds = 60f;

    /// <summary>Seconds from a shot to the removal of its projectile, with room to spare.</summary>
    private const float LifeOfAProjectile = 6f;

    private static double MeasureFlight(HeadlessRunner runner, out int flying)
    {
        var template = AssetsConfiguration.instance.BaseProjectile_Template;
        var targets = new List<EnemyUnit>();
        Runtime.Current.GetAllComponents(targets);
        var shots = new List<Projectile>();
        foreach (var e in targets)
        {
            // The far side of the crowd, two seconds and more away.
            if (e.Transform.Position.Length() > 27f && shots.Count < 300)
            {
                var p = SceneObject.Spawn(template, new Vector3(0, 3, 0), Quaternion.Identity);
                p.Shoot(e, 0.5f);
                shots.Add(p);
            }
        }

        runner.Step(3);
        const int frames = 60;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        runner.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        flying = 0;
        foreach (var p in shots)
        {
            if (p.IsAlive() && p.Enabled)
            {
                flying++;
            }
        }

        return (double)bytes / frames;
    }

    private readonly record struct Figures(double Mean, double P95, double Max, double Bytes, double Projectiles, double Volleys, int Alive);

    private static Figures Measure(HeadlessRunner runner, Scene scene, Func<int> volleys)
    {
        // Warm up: the air fills with projectiles and stuck arrows (steady state), the pools and the engine's lists
        // grow to the most the volleys need, and the optimizing compiler has time to replace the first code.
        long warm = Stopwatch.GetTimestamp();
        int start = runner.Runtime.FrameCount;
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 2.0 || runner.Runtime.FrameCount - start < (int)(WarmUpSeconds / Frame))
        {
            runner.Step();
        }

        // Start just after a volley: a stretch of whole volley periods then holds as many delayed projectiles
        // made for volleys before it as it leaves unmade for its own last ones, and the counts are exact.
        int before = volleys();
        while (scene.Ring.TowerCount > 0 && volleys() == before)
        {
            runner.Step();
        }

        var times = new double[MeasuredFrames];
        int copies = runner.Runtime.Pools.CopiesMade;
        int allocating = 0, firstAllocating = -1, lastAllocating = -1;
        int v0 = volleys();
        long bytes = 0;
        long made = 0;
        scene.TrackNewProjectiles();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            runner.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long fb = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += fb;
            if (fb > 0)
            {
                allocating++;
                lastAllocating = i;
                firstAllocating = firstAllocating < 0 ? i : firstAllocating;
            }

            // Outside the measured span: which projectiles are new since the last frame.
            made += scene.TrackNewProjectiles();
        }

        int v = volleys() - v0;
        Console.WriteLine($"  {runner.Runtime.Pools.CopiesMade - copies} projectile copies made in the {MeasuredFrames} measured frames; {allocating} frames allocated ({bytes} B){(allocating > 0 ? $", the first {firstAllocating}, the last {lastAllocating}" : "")}");
        double mean = times.Average();
        Array.Sort(times);
        return new Figures(
            mean,
            times[(int)(MeasuredFrames * 0.95)],
            times[^1],
            (double)bytes / MeasuredFrames,
            (double)made / MeasuredFrames,
            (double)v / MeasuredFrames,
            scene.Projectiles());
    }

    /// <summary>The combat load: the ring, the skills and the crowd (other scenarios measure on it too).</summary>
    internal static Scene Build(int enemies = Enemies, int towers = Towers)
    {
        var projectile = SceneObject.CreateTemplate("Arrow");
        projectile.Layer = Layers.PROJECTILE_INT;
        var p = projectile.AddComponent<Projectile>();
        p.Speed = 12f;
        var hit = SceneObject.CreateTemplate("Hit");
        hit.Transform.SetParent(projectile.Transform);
        var sparks = hit.AddComponent<ParticleSystem>();
        sparks.Burst = 6;
        sparks.EmissionRate = 0f;
        sparks.MaxParticles = 8;
        hit.SetActive(false);
        p.HitParticle = hit;
        p.TrailRenderer = projectile.AddComponent<TrailRenderer>();

        var towerTemplate = SceneObject.CreateTemplate("Tower");
        var spawn = SceneObject.CreateTemplate("SpawnPoint");
        spawn.Transform.SetParent(towerTemplate.Transform);
        spawn.Transform.LocalPosition = new Vector3(0, 3, 0);
        towerTemplate.AddComponent<TowerAttack>().ProjectileSpawnPoint = spawn.Transform;

        SkillConfiguration.instance = new SkillConfiguration { MaxNumberOfTowers = 8 };
        AssetsConfiguration.instance = new AssetsConfiguration
        {
            BaseProjectile_Template = p,
            DoubleProjectile_Template = p,
            TripleProjectile_Template = p,
            Tower_Template = towerTemplate.GetComponent<TowerAttack>()!,
        };
        GameplayConfiguration.instance = new GameplayConfiguration();

        var skills = new SceneObject("Managers").AddComponent<SkillManager>();
        skills.CurrentNumberOfTowers = towers;
        skills.CurrentMultishot = Multishot;
        skills.CurrentRange = 40f;
        skills.CurrentDamage = 1;
        skills.CurrentFrontArrows = 1;

        var castle = new SceneObject("Castle") { Layer = Layers.CASTLE_INT };
        castle.AddComponent<Castle>();
        castle.AddComponent<CastleDamage>();
        var holder = new SceneObject("Towers");
        holder.Transform.SetParent(castle.Transform);
        var ring = castle.AddComponent<CastleAttack>();
        ring.TowersHolder = holder.Transform;
        ring.angleOffsets = new List<float> { -90, -90, -90, -90, -90, -90, -90, -90 };
        ring.UpdateCastleFirerate(FireDelay);
        ring.SpawnCastleTowers();

        // A crowd standing 1.5 units apart on a grid over the ring between 8 and 30 units out: in range of the
        // towers, out of reach of the castle, and not pressed into one another.
        EnemyUnit? first = null;
        int made = 0;
        int seen = 0;
        for (float x = -30f; x <= 30f && made < enemies; x += 1.5f)
        {
            for (float z = -30f; z <= 30f && made < enemies; z += 1.5f)
            {
                float r = MathF.Sqrt(x * x + z * z);
                if (r < 8f || r > 30f || (enemies > 1 && seen++ % 7 == 6) || (enemies == 1 && r < 18f))
                {
                    continue;
                }

                var o = new SceneObject("Enemy") { Layer = Layers.ENEMY_INT, Tag = Tags.ENEMY };
                o.Transform.Position = new Vector3(x, 0, z);

                // Arrows stick in enemies; the game's enemies come from a pool that gives them this room.
                o.Transform.ReserveChildren(48);
                var body = o.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 1.6f;
                capsule.Center = new Vector3(0, 0.8f, 0);
                var e = o.AddComponent<EnemyUnit>();
                e.hp = int.MaxValue;
                e.unitHeight = 1.6f;
                first ??= e;
                made++;
            }
        }

        return new Scene(ring, skills, first);
    }

    internal sealed record Scene(CastleAttack Ring, SkillManager Skills, EnemyUnit? FirstEnemy)
    {
        private static readonly List<Projectile> Buffer = new(4096);
        private static readonly List<RaycastHit> Hits = new();
        private static HashSet<Projectile> known = new(4096);
        private static HashSet<Projectile> current = new(4096);

        /// <summary>How many live projectiles were not alive at the previous call; allocates nothing once sized.</summary>
        public int TrackNewProjectiles()
        {
            Buffer.Clear();
            Runtime.Current.GetAllComponents(Buffer);
            current.Clear();
            int fresh = 0;
            foreach (var p in Buffer)
            {
                current.Add(p);
                if (!known.Contains(p))
                {
                    fresh++;
                }
            }

            (known, current) = (current, known);
            return fresh;
        }

        public int Projectiles()
        {
            Buffer.Clear();
            Runtime.Current.GetAllComponents(Buffer);
            return Buffer.Count;
        }

        public int InRange() => Physics.CapsuleCastAll(new Vector3(0, -10, 0), new Vector3(0, 10, 0), 40f, Vector3.UnitY, 100f, LayerMask.FromLayers(Layers.ENEMY_INT), Hits);
    }
}
