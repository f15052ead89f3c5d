using System.Diagnostics;
using System.Globalization;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// Frame pacing of the real game in its window: the host plays the busiest level of the content (the last of
/// the third list, put in every list of a copy of the content) with the greedy bot for 20 s at 540 × 960, and
/// records the time of every frame (<c>--frame-stats</c>). Budget after the first second: the 99th percentile
/// at most 20 ms and no frame over 50 ms. Run it under a display (xvfb-run -a); under Xvfb that is Mesa's
/// software renderer. The game runs in a process of its own, with the runtime settings it ships with.
/// </summary>
public sealed class WindowScenario : IScenario
{
    private const int Seconds = 20;
    private const double BudgetP99 = 20.0;
    private const double BudgetSlowest = 50.0;
    private const string Busiest = "Levels/Finale_4";

    public string Name => "window";

    public string Description => "the busiest level in the real window for 20 s with the greedy bot: frame p50/p95/p99/slowest (needs a display)";

    public bool Run(string[] args)
    {
        string work = Path.Combine(Path.GetTempPath(), "reelkeep-window-bench-" + Environment.ProcessId);
        string content = Path.Combine(work, "content");
        string stats = Path.Combine(work, "frame-stats.txt");
        try
        {
            CopyContent(Path.Combine(AppContext.BaseDirectory, "content"), content);
            File.WriteAllText(
                Path.Combine(content, "_Configuration", "LevelsConfiguration.json"),
                $$"""{ "$type": "LevelsConfiguration", "AllLevels_1": ["{{Busiest}}"], "AllLevels_2": ["{{Busiest}}"], "AllLevels_3": ["{{Busiest}}"] }""");

            // The first second (window, uploads) plus 20 s at 60 frames a second. The game runs as a process of
            // its own, so that it runs with its own runtime settings (compilation, garbage collector), not the
            // benchmark's.
            string[] gameArgs =
            {
                "--content-dir", content, "--data-dir", Path.Combine(work, "data"), "--seed", "1",
                "--autoplay", "greedy", "--window", "540x960", "--frames", ((Seconds + 1) * 60).ToString(CultureInfo.InvariantCulture),
                "--frame-stats", stats, "--screenshot", Path.Combine(Path.GetTempPath(), "reelkeep-window-bench-last.png"),
            };
            int rc = RunGame(gameArgs, out string errors);
            if (rc != 0 || !File.Exists(stats))
            {
                Console.Error.Write(errors);
                Console.Error.WriteLine($"window: the game ended with status {rc} and no frame statistics (run under a display, e.g. xvfb-run -a)");
                return BenchReport.Finish(Name, false, "no figures");
            }

            var s = File.ReadAllLines(stats)
                .Select(l => l.Split(' '))
                .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
            foreach (var line in File.ReadAllLines(stats))
            {
                Console.WriteLine("  " + line);
            }

            double p99 = s["after_first_second.p99_ms"];
            double slowest = s["after_first_second.slowest_ms"];
            bool ok = p99 <= BudgetP99 && slowest <= BudgetSlowest;
            return BenchReport.Finish(
                Name,
                ok,
                $"p50 {BenchReport.F(s["after_first_second.p50_ms"], 2)} ms",
                $"p95 {BenchReport.F(s["after_first_second.p95_ms"], 2)} ms",
                $"p99 {BenchReport.F(p99, 2)} ms (budget {BudgetP99})",
                $"slowest {BenchReport.F(slowest, 2)} ms (budget {BudgetSlowest})",
                $"{s["after_first_second.frames"]} frames after the first second",
                $"{s["collections.gen0"] + s["collections.gen1"] + s["collections.gen2"]} collections");
        }
        finally
        {
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The game built beside the benchmark, started with <paramref name="args"/>; its status, and what it wrote to its error stream.</summary>
    private static int RunGame(string[] args, out string errors)
    {
        string game = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Reelkeep.exe" : "Reelkeep");
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var err = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            errors = "window: the game did not end within 3 minutes\n";
            return -1;
        }

        errors = err.Result;
        return process.ExitCode;
    }

    private static void CopyContent(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
        }
    }
}
