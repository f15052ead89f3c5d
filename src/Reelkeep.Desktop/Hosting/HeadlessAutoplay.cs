using System.Diagnostics;
using Reelkeep.Authoring.Autoplay;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>The windowless autoplay run: the real content, a bot at the controls, a row per level.</summary>
internal static class HeadlessAutoplay
{
    private const float SampleSeconds = 20f;
    private const float SampleLead = 0.5f;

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
        RecordingAudio? recording = null;
        double levelStart = 0;
        var report = AutoplayRunner.Run(
            new AutoplayOptions
            {
                Policy = options.Autoplay ?? AutoplayPolicy.Greedy,
                Levels = options.Levels,
                Seed = options.Seed ?? 1,
                DataDir = options.DataDir,
                ContentDir = options.ContentDir,
                Audio = options.SoundSamplePath == null ? null : () => recording = new RecordingAudio(),
                OnLevelStart = (_, _) =>
                {
                    if (recording != null)
                    {
                        levelStart = recording.Now;
                    }
                },
            },
            Console.Out,
            () => clock.Elapsed.TotalSeconds);
        if (recording != null && options.SoundSamplePath != null)
        {
            // From just before the start, so the level's fanfare is heard whole.
            double from = Math.Max(0, levelStart - SampleLead);
            recording.MixToWav(options.SoundSamplePath, from, SampleSeconds);
            Console.WriteLine($"sound sample: {SampleSeconds:0} s from {from:0.0} s of the run written to {options.SoundSamplePath}");
        }

        Log.CloseFile();
        return report.Fault == null && report.ErrorLines == 0 && report.SaveError == null ? 0 : 1;
    }
}
