using System.Diagnostics;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>The windowless autoplay run: the real content, a bot at the controls, a row per level.</summary>
internal static class HeadlessAutoplay
{
    public static int Run(HostOptions options)
    {
        // Rows go to standard output; the engine's own lines go to the log file only.
        Log.ToConsole = false;
        string logPath = LogLocation.Resolve();
        try
        {
            LogLocation.KeepPreviousSession(logPath);
            Log.OpenFile(logPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Reelkeep: no log file ({logPath}): {e.Message}");
        }

        var clock = Stopwatch.StartNew();
        var report = AutoplayRunner.Run(
            new AutoplayOptions
            {
                Policy = options.Autoplay ?? AutoplayPolicy.Greedy,
                Levels = options.Levels,
                Seed = options.Seed ?? 1,
                DataDir = options.DataDir,
                ContentDir = options.ContentDir,
            },
            Console.Out,
            () => clock.Elapsed.TotalSeconds);
        Log.CloseFile();
        return report.Fault == null && report.ErrorLines == 0 && report.SaveError == null ? 0 : 1;
    }
}
