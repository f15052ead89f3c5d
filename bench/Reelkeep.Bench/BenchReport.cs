using System.Diagnostics;
using System.Globalization;

namespace Reelkeep.Bench;

/// <summary>Small helpers shared by scenarios: timing, allocation counting and the closing line.</summary>
public static class BenchReport
{
    /// <summary>Elapsed microseconds of <paramref name="action"/>.</summary>
    public static double Microseconds(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
    }

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> ran.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static string F(double v, int decimals = 1) => v.ToString("F" + decimals, CultureInfo.InvariantCulture);

    /// <summary>Prints "name: figure, figure, ... (within budget | OVER BUDGET)" as the scenario's last line.</summary>
    public static bool Finish(string name, bool withinBudget, params string[] figures)
    {
        Console.WriteLine($"{name}: {string.Join(", ", figures)} ({(withinBudget ? "within budget" : "OVER BUDGET")})");
        return withinBudget;
    }
}
