using System.Diagnostics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Desktop;

/// <summary>
/// A tool for the save fault tests, not a way to play: starts the game headless on its data folder (so the
/// save is read through the game's own start-up), then changes the progress and saves it through the game's
/// pause path, over and over, until it is killed, its standard input closes, N saves are done (--frames N),
/// or half a minute has passed. Every record it writes keeps coins = 3 × Level, globalLevelDoneCount = Level
/// and RangeUpgades = Level mod 11, so a reader can tell a whole record from a mixed one.
/// </summary>
internal static class SaveStress
{
    public const string StartedLine = "save-stress: started at level ";
    private const double MaxSeconds = 30;

    public static int Run(HostOptions options)
    {
        using var runner = new HeadlessRunner(1f / 60f, options.Seed ?? 1);
        if (options.DataDir != null)
        {
            PersistentData.Folder = options.DataDir;
        }

        if (options.ContentDir != null)
        {
            Resources.Root = options.ContentDir;
        }

        Log.ToConsole = false;
        GameScene.Build();
        runner.Step();
        var game = GameManager.instance;
        Console.Out.WriteLine(StartedLine + game.Progress.Level);
        Console.Out.Flush();

        // The parent holds our standard input: when it goes away, so do we, and nothing is left spinning.
        var orphaned = new ManualResetEventSlim(false);
        var watch = new Thread(() =>
        {
            try
            {
                while (Console.In.Read() >= 0)
                {
                }
            }
            catch (IOException)
            {
            }

            orphaned.Set();
        })
        { IsBackground = true };
        watch.Start();

        var clock = Stopwatch.StartNew();
        int saves = 0;
        while (!orphaned.IsSet && clock.Elapsed.TotalSeconds < MaxSeconds && (options.Frames is not int limit || saves < limit))
        {
            var p = game.Progress;
            p.Level++;
            p.coins = 3 * p.Level;
            p.globalLevelDoneCount = p.Level;
            p.RangeUpgades = p.Level % 11;
            runner.Runtime.SendApplicationPause(true);
            runner.Runtime.SendApplicationPause(false);
            saves++;
        }

        Console.Out.WriteLine($"save-stress: {saves} saves, level {game.Progress.Level}");
        return 0;
    }
}
