/*
 * Times the engine's per-frame cost with almost no work in the scene. Run fills a headless runner
 * with idle behaviours and coroutine hosts, steps it for a second unmeasured, then times five
 * rounds of stepping while reading the thread's allocation counter. The scenario passes only if
 * the mean frame time is within budget and not one byte was allocated.
 */
using System.Collections;
using Reelkeep.Engine;

namespace Reelkeep.Bench.Scenarios;

/// <summary>The cost of the frame loop itself: many behaviours with empty updates and many live routines.</summary>
public sealed class FrameOverheadScenario : IScenario
{
    private const int Behaviours = 10_000;
    private const int Routines = 1_000;
    private const double BudgetMicroseconds = 500;

    public string Name => "frame-overhead";

    public string Description => $"{Behaviours:N0} empty updates + {Routines:N0} running routines: µs and bytes per frame";

    public bool Run(string[] args)
    {
        using var runner = new HeadlessRunner();
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("Idle").AddComponent<IdleBehaviour>();
        }

        for (int i = 0; i < Routines; i++)
        {
            var host = new SceneObject("Routine").AddComponent<RoutineHost>();
            // Even indexes resume on each frame and odd ones wait on a timer, 500 of each, so both
            // ways of resuming a routine are in the measured load.
            host.StartCoroutine(i % 2 == 0 ? host.EveryFrame() : host.EveryTenthSecond());
        }

        // Warm up (first-frame hooks, list growth, and a second of wall time for the optimizing compiler).
        long warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 1.0)
        {
            runner.Step(10);
        }

        const int frames = 2_000;
        const int rounds = 5;
        long bytes = 0;
        double best = double.MaxValue;
        double total = 0;
        for (int round = 0; round < rounds; round++)
        {
            // Counters read around the bare loop: nothing of the harness allocates in between.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            // 2,000 / 5 divides evenly into 400 frames per round; a round count that leaves a
            // remainder would step fewer frames than the means below divide by.
            runner.Step(frames / rounds);
            double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            total += us;
            best = Math.Min(best, us / (frames / rounds));
        }

        double mean = total / frames;
        double bytesPerFrame = (double)bytes / frames;
        Console.WriteLine($"behaviours {Behaviours}, routines {Routines} (alive {runner.Runtime.Scheduler.RunningCount}), frames {frames}");
        Console.WriteLine($"mean {BenchReport.F(mean)} µs/frame, best round {BenchReport.F(best)} µs/frame, {BenchReport.F(bytesPerFrame, 2)} bytes/frame");
        // The mean decides, not the best round. Bytes are compared as a raw total, since a few
        // bytes over 2,000 frames would print as 0.00 per frame.
        bool ok = mean <= BudgetMicroseconds && bytes == 0;
        return BenchReport.Finish(Name, ok,
            $"{BenchReport.F(mean)} us/frame (budget {BudgetMicroseconds})",
            $"{BenchReport.F(bytesPerFrame, 2)} bytes/frame (budget 0)");
    }

    private sealed class IdleBehaviour : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// One instance serves all the timed routines, so no new wait object is constructed at each
        /// yield inside the measured frames, where the budget is zero bytes.
        /// </summary>
        private static readonly WaitForSeconds TenthSecond = new(0.1f);

        public int Steps;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        public IEnumerator EveryTenthSecond()
        {
            while (true)
            {
                Steps++;
                yield return TenthSecond;
            }
        }
    }
}
