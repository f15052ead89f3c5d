using System.Diagnostics;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// The busiest level of the real content played headless by the greedy bot: a first play warms the pools and
/// the compiled code, then a second play is measured from its second wave to its end. Bytes allocated per
/// frame, garbage collections of any generation in that stretch, and the cost of a frame (update, physics,
/// routines and tweens; no drawing).
/// </summary>
public sealed class LevelScenario : IScenario
{
    private const double BudgetBytes = 0;
    private const int BudgetCollections = 0;
    private const int Plays = 6;
    private const int QuietFrames = 3 * 60;

    public string Name => "level";

    public string Description => "the busiest level played by the greedy bot, from its second wave to its end: bytes per frame, collections, frame cost";

    public bool Run(string[] args)
    {
        bool trace = args.Contains("--trace-allocations");
        bool traceFrames = args.Contains("--trace-frames");
        int seed = 1;
        int at = Array.IndexOf(args, "--seed");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out seed)))
        {
            Console.WriteLine("--seed needs a whole number");
            return BenchReport.Finish(Name, false, "bad --seed");
        }

        using var sampler = trace ? new AllocationSampler() : null;
        using var play = new BusiestLevelPlay(seed);

        // The level comes every third level, in each world after two others. The first plays grow every pool to
        // what the level needs and let the optimizing compiler settle; the last one is the figure.
        var figures = new List<Figures>();
        for (int i = 0; i < Plays; i++)
        {
            var f = Measure(play, sampler, traceFrames);
            if (f == null)
            {
                Console.WriteLine("the level did not reach its second wave or its end");
                return BenchReport.Finish(Name, false, "no figures");
            }

            var r = play.Bot.Results[^1];
            var a = Reelkeep.Game.AssetsConfiguration.instance;
            var ps = Runtime.Current.Pools;
            Console.WriteLine($"  copies: arrows {ps.CopiesOf(a.BaseProjectile_Template.SceneObject)}/{ps.CopiesOf(a.DoubleProjectile_Template.SceneObject)}/{ps.CopiesOf(a.TripleProjectile_Template.SceneObject)}, enemies {ps.CopiesOf(a.EnemyHeavy_Template.SceneObject)}/{ps.CopiesOf(a.EnemyMedium_Template.SceneObject)}/{ps.CopiesOf(a.EnemyQuick_Template.SceneObject)}, coins {ps.CopiesOf(a.UICoinTemplate)}");
            Console.WriteLine($"  pools: {Runtime.Current.Pools.CopiesMade} copies made, {Runtime.Current.Pools.Reuses} reuses ({Runtime.Current.Pools.SparesMade} spares made at level starts, {Runtime.Current.Pools.SparesTaken} spawned), {Runtime.Current.Pools.Discarded} discarded; live objects {Runtime.Current.LiveObjectCount}");
            Print($"play {i + 1} (level {r.Level}, {(r.Won ? "won" : "lost")} after {BenchReport.F(r.GameSeconds, 1)} s, {r.SkillsPicked} picks)", f);
            figures.Add(f);
            if (traceFrames && i > 0)
            {
                Console.WriteLine($"  where the bytes of play {i + 1} went:");
                Console.Write(Indent(FrameAllocations.Describe(i == Plays - 1 ? 40 : 12)));
            }
        }

        var warm = figures[^1];
        var pools = Runtime.Current.Pools;
        Console.WriteLine($"level {play.Level.AssetPath}; pools: {pools.CopiesMade} copies made, {pools.Reuses} reuses, {pools.Discarded} discarded");

        // What a level start pays for spares when the level has more enemies than any before it: the first start
        // of this level makes one for nearly every enemy it spawns.
        var quick = Reelkeep.Game.AssetsConfiguration.instance.EnemyQuick_Template.SceneObject;
        const int Extra = 200;
        long s0 = Stopwatch.GetTimestamp();
        pools.Reserve(quick, pools.ParkedCount(quick) + pools.SpareCount(quick) + Extra);
        double spareMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        Console.WriteLine($"spares: {Extra} quick enemies made ahead in {BenchReport.F(spareMs, 2)} ms ({BenchReport.F(spareMs * 1000 / Extra, 1)} µs each)");

        bool ok = warm.BytesPerFrame <= BudgetBytes && warm.Collections <= BudgetCollections;
        return BenchReport.Finish(
            Name,
            ok,
            $"{BenchReport.F(warm.BytesPerFrame, 1)} B/frame (budget {BudgetBytes})",
            $"{warm.Collections} collections (budget {BudgetCollections})",
            $"{warm.QuietBytes} B in the {warm.QuietFrames} frames clear of skill picks",
            $"frame p50 {BenchReport.F(warm.P50, 3)} ms, p99 {BenchReport.F(warm.P99, 3)} ms, max {BenchReport.F(warm.Max, 3)} ms over {warm.Frames} frames");
    }

    private static void Print(string what, Figures f)
    {
        Console.WriteLine($"{what}: {f.Frames} frames, {BenchReport.F(f.BytesPerFrame, 1)} B/frame ({f.Bytes} B; {f.QuietBytes} B in the {f.QuietFrames} frames {QuietFrames / 60} s and more after a pick), {f.Collections} collections, frame p50 {BenchReport.F(f.P50, 3)} ms, p99 {BenchReport.F(f.P99, 3)} ms, max {BenchReport.F(f.Max, 3)} ms");
        if (f.Allocations != null)
        {
            foreach (var (type, ticks) in f.Allocations.Take(12))
            {
                Console.WriteLine($"  ~{ticks * 100} KB  {type}");
            }
        }
    }

    private sealed record Figures(int Frames, long Bytes, double BytesPerFrame, int QuietFrames, long QuietBytes, int Collections, double P50, double P99, double Max, List<(string, int)>? Allocations);

    private static string Indent(string lines) => string.Concat(lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => "    " + l + "\n"));

    private static Figures? Measure(BusiestLevelPlay play, AllocationSampler? sampler, bool traceFrames)
    {
        // Up to the second wave, through the level's start (where the pools make their spares): the slowest frame.
        var pools = Runtime.Current.Pools;
        int sparesBefore = pools.SparesMade;
        double approach = 0;
        for (int i = 0; !(play.InPlay && play.PastFirstWave && Reelkeep.Game.WaveManager.instance.AliveEnemies.Count > 0); i++)
        {
            if (i == 60 * 60 * 15)
            {
                return null;
            }

            long a0 = Stopwatch.GetTimestamp();
            play.Frame();
            approach = Math.Max(approach, Stopwatch.GetElapsedTime(a0).TotalMilliseconds);
        }

        Console.WriteLine($"  before the second wave: {pools.SparesMade - sparesBefore} spares made, slowest frame {BenchReport.F(approach, 2)} ms");

        var times = new List<double>(60 * 600);
        int done = play.Bot.Results.Count;
        int collections = Collections();
        sampler?.Begin();

        long bytes = 0;
        int allocating = 0;
        long largest = 0;
        long ending = 0;

        // Frames well clear of a skill pick (its click, the spin 0.3 s later, the reels and the loading timers):
        // what the fight itself allocates.
        int lastPick = int.MinValue / 2;
        long quietBytes = 0;
        int quietFrames = 0;
        Action<Reelkeep.Game.SkillSO> picked = _ => lastPick = times.Count;
        var hud = Reelkeep.Game.GUIGameplayController.instance;
        hud.SkillPicked += picked;
        if (traceFrames)
        {
            FrameAllocations.Start(1 << 16);
        }

        while (play.Bot.Results.Count == done && times.Count < 60 * 600)
        {
            int traced = FrameAllocations.Entries.Length;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            play.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!play.InPlay)
            {
                // The frame that ends the level: the save of a win, the end screen. Not a frame of play.
                ending += b;
                FrameAllocations.Stop();
                FrameAllocations.Truncate(traced);
                break;
            }

            bytes += b;
            if (times.Count - lastPick > QuietFrames)
            {
                quietBytes += b;
                quietFrames++;
            }

            times.Add(ms);
            if (b > 0)
            {
                allocating++;
                largest = Math.Max(largest, b);
            }
        }

        FrameAllocations.Stop();
        hud.SkillPicked -= picked;
        var allocations = sampler?.End();

        if (sampler != null)
        {
            Console.WriteLine($"  frames that allocated: {allocating} of {times.Count}, the largest {largest} B");
        }

        int gcs = Collections() - collections;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return new Figures(sorted.Length, bytes, (double)bytes / sorted.Length, quietFrames, quietBytes, gcs, Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1], allocations);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
