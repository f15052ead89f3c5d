/*
 * Builds a headless engine, the game scene and a bot, then repeats bot input, engine step and bot
 * bookkeeping until enough levels are booked or a time limit trips. The engine is reached largely
 * through statics, so the folder and audio overrides are set after the runner exists and before
 * the scene is built. The bot owns the result list; the loop prints from it by index and the
 * report holds the same list. A run stopped by a limit still quits, prints its closing lines and
 * returns a report, with the fault set.
 */
using System.Globalization;
using Reelkeep.Engine;

namespace Reelkeep.Authoring.Autoplay;

/// <summary>
/// Plays the real content headless at a fixed 1/60 s frame, as fast as the machine allows, and prints one row
/// per level. Wall-clock time comes from the caller, so the run itself reads no clock but the engine's.
/// </summary>
public static class AutoplayRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Widths and alignment signs must match those in Row, or the columns no longer line up.
    /// </summary>
    public static string Header =>
        $"{"level",5} {"world",5} {"list",-12} {"enemies",7} {"result",-6} {"seconds",8} {"castle",6} {"max",5} {"skills",6}  asset";

    /// <summary>
    /// A negative width aligns left; 83.26 seconds prints as 83.3, padded to eight characters.
    /// </summary>
    public static string Row(AutoplayLevelResult r) => string.Create(
        CultureInfo.InvariantCulture,
        $"{r.Level,5} {r.World,5} {r.LevelList,-12} {r.Enemies,7} {(r.Won ? "won" : "lost"),-6} {r.GameSeconds,8:0.0} {r.CastleHp,6} {r.CastleMaxHp,5} {r.SkillsPicked,6}  {r.LevelName}");

    public static AutoplayReport Run(AutoplayOptions options, TextWriter output, Func<double> wallSeconds)
    {
        using var runner = new HeadlessRunner(FrameTime, options.Seed);
        if (options.DataDir != null)
        {
            PersistentData.Folder = options.DataDir;
        }

        if (options.ContentDir != null)
        {
            Resources.Root = options.ContentDir;
        }

        if (options.Audio != null)
        {
            Audio.Output = options.Audio();
        }

        // A long run keeps no copy of its log; errors are counted as they pass.
        Log.StopCapture();
        int errors = 0;
        string? firstError = null;
        Log.Written += e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors++;
                firstError ??= e.Message;
            }
        };

        // Scene building and the quit below both count as wall time, which lowers the reported
        // speed-up.
        double wallStart = wallSeconds();
        var scene = GameScene.Build();
        var bot = new AutoplayBot(scene.Gui, options.Policy);
        if (options.OnLevelStart != null)
        {
            bot.LevelStarted += level => options.OnLevelStart(level, runner.Runtime.LiveObjectCount);
        }

        output.WriteLine(Header);

        string? fault = null;
        int reported = 0;
        while (bot.Results.Count < options.Levels)
        {
            bot.BeforeFrame();
            runner.Step();
            bot.AfterFrame();

            // Runs before the limit checks, so a level that ends on this frame gets its row even
            // if the run then stops.
            while (reported < bot.Results.Count)
            {
                var r = bot.Results[reported++];
                output.WriteLine(Row(r));
                options.OnLevelDone?.Invoke(r, runner.Runtime.LiveObjectCount);
            }

            // The stuck level is not in the results yet, hence the + 1 below: with four booked,
            // the message names level 5 of this run.
            if (bot.CurrentLevelSeconds > options.MaxLevelSeconds)
            {
                fault = string.Create(CultureInfo.InvariantCulture, $"level {bot.Results.Count + 1} still running after {options.MaxLevelSeconds:0} game seconds");
                break;
            }

            // Covers a stall between levels, where CurrentLevelSeconds stays 0. The defaults allow
            // 900 × 31 = 27,900 game seconds.
            if (Time.GameTime > options.MaxLevelSeconds * (options.Levels + 1))
            {
                fault = "the game stopped reaching new levels";
                break;
            }
        }

        // Quit as the window would, so the run ends through the game's own save path.
        runner.Runtime.SendApplicationQuit();
        // Read only after the quit, which is what triggers the final save.
        string? saveError = Reelkeep.Game.PlayerProgressHelper.LastSaveError;

        var report = new AutoplayReport
        {
            SaveError = saveError,
            Levels = bot.Results,
            GameSeconds = (float)Time.GameTime,
            WallSeconds = wallSeconds() - wallStart,
            Fault = fault,
            ErrorLines = errors,
            FirstError = firstError,
        };

        if (fault != null)
        {
            output.WriteLine("autoplay stopped: " + fault);
        }

        if (errors > 0)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: {errors} error lines in the log, the first: {firstError}"));
        }

        output.WriteLine(report.PerWorldLine);
        if (saveError != null)
        {
            output.WriteLine("autoplay: the final save failed: " + saveError);
        }

        output.WriteLine(report.SummaryLine);
        return report;
    }
}
