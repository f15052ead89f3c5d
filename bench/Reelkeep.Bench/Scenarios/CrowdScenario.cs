using System.Diagnostics;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>2,000 capsule bodies walking into a static cylinder for 30 simulated seconds, then 10,000, in turns for three rounds.</summary>
public sealed class CrowdScenario : IScenario
{
    private const int Count = 2000;
    private const int LargeCount = 10_000;
    private const double BudgetMs = 1.0;
    private const float BudgetPillar = 0.05f;
    private const float BudgetOverlap = 0.2f;

    public string Name => "crowd";

    public string Description => $"{Count} (then {LargeCount}) capsule bodies walk into a static cylinder for 30 s: ms per physics step, bytes per step, deepest penetrations";

    /// <summary>
    /// Steps a crowd that starts pressed against the cylinder before anything is measured. The runtime compiles
    /// the solver's hot loops for good once it has watched them run for a while; without this it would watch the
    /// walk in, when no body touches another, and lay the contact paths out as the rare ones.
    /// </summary>
    private static void WarmUp()
    {
        using var warm = new CrowdScene(Count, CrowdScene.PillarRadius + CrowdScene.Radius + 0.05f);
        for (int i = 0; i < 300; i++)
        {
            warm.Aim();
            warm.World.Step(CrowdScene.Step);
        }
    }

    public bool Run(string[] args)
    {
        WarmUp();
        int? passes = args.Length > 0 && int.TryParse(args[0], out int p) ? p : null;

        // The two sizes take turns, a few rounds of each: this machine's speed drifts by a third from one run to
        // the next, and a slow spell then slows both sizes alike instead of one of them. Each size is given by its
        // median run.
        var smalls = new Figures[Rounds];
        var larges = new Figures[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            smalls[r] = Crowd(Count, passes);
            Print(smalls[r]);

            // The same walk with five times the bodies: a cost that grows linearly takes at most five times as long.
            larges[r] = Crowd(LargeCount, passes);
            Print(larges[r]);
        }

        var small = Median(smalls);
        var large = Median(larges);
        double growth = large.Ms / small.Ms;
        Console.WriteLine("rounds: " + string.Join("; ", smalls.Select((f, r) => $"{BenchReport.F(f.Ms, 3)} / {BenchReport.F(larges[r].Ms, 3)} ms = {BenchReport.F(larges[r].Ms / f.Ms, 2)} x")));
        Console.WriteLine($"{LargeCount} bodies: {BenchReport.F(growth, 2)} x the step of {Count} (medians; budget {LargeCount / Count})");
        Console.WriteLine("  per stage: " + string.Join(", ", Enum.GetNames<PhysicsWorld.StepStage>().Select((n, k) => $"{n} {BenchReport.F(large.StageMs[k] / small.StageMs[k], 1)} x")));
        Console.WriteLine($"  work: {BenchReport.F(large.PairsPerStep / small.PairsPerStep, 2)} x the pairs per step ({BenchReport.F(small.PairsPerStep, 0)} and {BenchReport.F(large.PairsPerStep, 0)} on average); time per pair {BenchReport.F(small.Ms * 1e6 / small.PairsPerStep, 0)} and {BenchReport.F(large.Ms * 1e6 / large.PairsPerStep, 0)} ns");

        // Every round is held to the byte and depth budgets (the walk is the same in each, so they agree).
        bool depthsOk = smalls.All(Within) && larges.All(Within) && smalls.All(f => f.Bytes == 0) && larges.All(f => f.Bytes == 0);
        bool ok = small.Ms <= BudgetMs && growth <= LargeCount / Count && depthsOk;
        return BenchReport.Finish(
            Name,
            ok,
            $"{BenchReport.F(small.Ms, 3)} ms per step (budget {BudgetMs})",
            $"{BenchReport.F(smalls.Max(f => f.Bytes), 0)} B per step (budget 0)",
            $"deepest into cylinder {BenchReport.F(smalls.Max(f => f.Pillar), 3)} (budget {BudgetPillar})",
            $"deepest body overlap {BenchReport.F(smalls.Max(f => f.Overlap), 3)} (budget {BudgetOverlap})",
            $"{LargeCount} bodies {BenchReport.F(large.Ms, 3)} ms per step ({BenchReport.F(growth, 2)} x, budget {LargeCount / Count} x)",
            $"{BenchReport.F(larges.Max(f => f.Bytes), 0)} B per step",
            $"into cylinder {BenchReport.F(larges.Max(f => f.Pillar), 3)}",
            $"overlap {BenchReport.F(larges.Max(f => f.Overlap), 3)}");
    }

    // Rounds of the two sizes; the medians are the figures.
    private const int Rounds = 3;

    private static Figures Median(Figures[] runs) => runs.OrderBy(f => f.Ms).ElementAt(runs.Length / 2);

    private static bool Within(Figures f) => f.Pillar <= BudgetPillar && f.Overlap <= BudgetOverlap;

    private static void Print(Figures f)
    {
        Console.WriteLine($"{f.Count} bodies, {f.Steps} steps of {CrowdScene.Step} s, {f.Passes} solver passes; pairs in the last step: {f.Pairs}");
        Console.WriteLine($"  mean step {BenchReport.F(f.Ms, 3)} ms; second half (crowd pressing): median step {BenchReport.F(f.MedianMs, 3)} ms, slowest {BenchReport.F(f.SlowestMs, 3)} ms; processor time {BenchReport.F(f.CpuMs, 3)} ms per step");
        Console.WriteLine($"  {BenchReport.F(f.Bytes, 0)} B per step, deepest into cylinder {BenchReport.F(f.Pillar, 3)}, deepest body overlap {BenchReport.F(f.Overlap, 3)}");
        Console.WriteLine("  ms per step by stage: " + string.Join(", ", Enum.GetNames<PhysicsWorld.StepStage>().Select((n, k) => $"{n} {BenchReport.F(f.StageMs[k], 3)}")));
    }

    private readonly record struct Figures(int Count, int Steps, int Passes, int Pairs, double Ms, double MedianMs, double SlowestMs, double CpuMs, double Bytes, float Pillar, float Overlap, double[] StageMs, double PairsPerStep);

    private static Figures Crowd(int count, int? passes)
    {
        using var scene = new CrowdScene(count);

        var world = scene.World;
        if (passes is int n)
        {
            world.SolverIterations = n;
        }

        int steps = (int)MathF.Round(30f / CrowdScene.Step);

        // Two reads of the clock per stage: a few hundred nanoseconds of a step of a millisecond.
        world.TimeStages(Stopwatch.GetTimestamp);
        long ticks = 0;
        long allocated = 0;
        long pairSteps = 0;
        int measuredAlloc = 0;
        float worstPillar = 0f, worstOverlap = 0f;
        double worstStepMs = 0;
        var steadyTicks = new long[steps - steps / 2];
        var cpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < steps; i++)
        {
            scene.Aim();
            bool steady = i >= steps / 2;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(CrowdScene.Step);
            long dt = Stopwatch.GetTimestamp() - t0;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            pairSteps += world.LastPairCount;
            ticks += dt;
            if (steady)
            {
                allocated += a1 - a0;
                measuredAlloc++;
                worstStepMs = Math.Max(worstStepMs, dt * 1000.0 / Stopwatch.Frequency);
                steadyTicks[i - steps / 2] = dt;
            }

            // The depths are sampled once a second after the first bodies arrive (about 12 s in).
            if (i > 600 && i % 50 == 0)
            {
                worstPillar = MathF.Max(worstPillar, scene.PillarPenetration());
                worstOverlap = MathF.Max(worstOverlap, scene.DeepestOverlap());
            }
        }

        // Processor time of the whole run (the steps, plus the re-aiming and the sampling, both small): unlike the
        // clock on the wall it does not count time the thread spent waiting for a busy machine.
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / steps;
        Array.Sort(steadyTicks);
        double medianMs = steadyTicks[steadyTicks.Length / 2] * 1000.0 / Stopwatch.Frequency;
        worstPillar = MathF.Max(worstPillar, scene.PillarPenetration());
        worstOverlap = MathF.Max(worstOverlap, scene.DeepestOverlap());
        double ms = ticks * 1000.0 / Stopwatch.Frequency / steps;
        double bytes = (double)allocated / measuredAlloc;
        var stageMs = world.StageTicks!.Select(t => t * 1000.0 / Stopwatch.Frequency / steps).ToArray();
        world.TimeStages(null);
        return new Figures(count, steps, world.SolverIterations, world.LastPairCount, ms, medianMs, worstStepMs, cpuMs, bytes, worstPillar, worstOverlap, stageMs, (double)pairSteps / steps);
    }
}
