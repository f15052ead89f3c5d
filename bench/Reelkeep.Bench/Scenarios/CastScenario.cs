/*
 * Measures what one capsule cast costs in a dense crowd, in time and in bytes allocated. Run first
 * walks the bodies inwards for 30 simulated seconds, then repeats one identical cast: once for the
 * hit count, for a second as warm-up, and 5,000 times under measurement. A last single cast right
 * after another physics step is timed and printed, but does not affect the verdict.
 */
using System.Diagnostics;
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>The towers' vertical range cast against a crowd of 2,000 bodies pressed around the castle.</summary>
public sealed class CastScenario : IScenario
{
    private const int Count = 2000;
    private const double BudgetUs = 50;

    public string Name => "cast";

    public string Description => $"vertical capsule cast of radius 15 against {Count} crowded bodies: µs per cast, bytes per cast";

    public bool Run(string[] args)
    {
        using var scene = new CrowdScene(Count);
        for (int i = 0; i < 30f / CrowdScene.Step; i++)
        {
            scene.Aim();
            scene.World.Step(CrowdScene.Step);
        }

        var p1 = new Vector3(0, -10, 0);
        var p2 = new Vector3(0, 10, 0);
        int mask = LayerMask.FromLayers(8);
        // Capacity for one hit per body, so up to that many fit without the list growing during
        // the measured casts.
        var hits = new List<RaycastHit>(Count);
        int found = Engine.Physics.CapsuleCastAll(p1, p2, 15f, Vector3.UnitY, 100f, mask, hits);

        // Warm up for a second of wall time, then time batches.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.0)
        {
            Engine.Physics.CapsuleCastAll(p1, p2, 15f, Vector3.UnitY, 100f, mask, hits);
        }

        const int casts = 5000;
        // The byte counter is read outside the two clock reads, so its own cost stays out of the
        // time.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < casts; i++)
        {
            Engine.Physics.CapsuleCastAll(p1, p2, 15f, Vector3.UnitY, 100f, mask, hits);
        }

        long ticks = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // At 10,000,000 ticks per second, 2,500,000 ticks are 250,000 µs, or 50 µs per cast, just
        // within budget.
        double us = ticks * 1e6 / Stopwatch.Frequency / casts;
        double perCast = (double)bytes / casts;

        // The same cast after a frame moved everyone, so the shapes are brought up to date first.
        scene.Aim();
        scene.World.Step(CrowdScene.Step);
        long t1 = Stopwatch.GetTimestamp();
        Engine.Physics.CapsuleCastAll(p1, p2, 15f, Vector3.UnitY, 100f, mask, hits);
        double firstAfterStep = Stopwatch.GetElapsedTime(t1).TotalMilliseconds * 1000;

        Console.WriteLine($"{found} of {Count} bodies inside the zone; first cast after a step: {BenchReport.F(firstAfterStep, 1)} µs");
        // Bytes are compared unrounded: 80 B over the whole batch is 0.016 per cast, which prints
        // as 0.0 yet fails.
        bool ok = us <= BudgetUs && perCast == 0;
        return BenchReport.Finish(Name, ok, $"{BenchReport.F(us, 1)} µs per cast (budget {BudgetUs})", $"{BenchReport.F(perCast, 1)} B per cast (budget 0)", $"{found} hits");
    }
}
