/*
 * Four worker threads each run the game in save-stress mode in a folder of their own, kill it, and
 * inspect the save it leaves. RunWorker carries the level of the last whole save from round to
 * round and compares it with what the next run reports at its start and with what Validate reads
 * from the file. Faults are collected in a shared queue instead of thrown, so one bad round does
 * not hide the others. After its kills each worker lets one run end by itself, to show that the
 * game recovers and tidies up. The test thread joins all workers before it reads their statistics.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using PlayerProgress = Reelkeep.Game.PlayerProgress;

namespace Reelkeep.Desktop.Tests.Faults;

/// <summary>
/// The game is killed, 200 times at seeded random moments, while it saves as fast as it can: during its
/// start-up (which reads the save) and in the middle of its saves. After every kill the save must decode to a
/// whole record, never older than the one the killed run started from, and the next start must read exactly
/// that record, whatever the kill left lying around.
/// </summary>
[Trait("Category", "SaveFaults")]
public sealed class SaveKillTests
{
    /// <summary>
    /// Must be a multiple of Workers: each worker does Kills / Workers rounds, here 50, and the
    /// test demands that the rounds add up to Kills. With 201 the division would still give 50 and
    /// the total would fall one short.
    /// </summary>
    private const int Kills = 200;
    private const int Workers = 4;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The field names a save must hold, in the order of declaration. Reflection promises no order,
    /// so the metadata token supplies it. A public instance field added to PlayerProgress is
    /// therefore expected in the save at the same position, unless it is excluded here like
    /// appQuitDateTime.
    /// </summary>
    private static readonly string[] Members = typeof(PlayerProgress)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.Name != nameof(PlayerProgress.appQuitDateTime))
        .OrderBy(f => f.MetadataToken)
        .Select(f => f.Name)
        .ToArray();

    private readonly ITestOutputHelper output;

    public SaveKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_whole_record_that_the_next_start_reads()
    {
        var faults = new ConcurrentQueue<string>();
        // A plain array is enough, because each thread writes only its own slot and the slots are
        // read after the joins.
        var stats = new WorkerStats[Workers];
        var threads = new Thread[Workers];
        for (int w = 0; w < Workers; w++)
        {
            // The lambda needs its own copy: a for loop has a single variable, which may have
            // moved on before the thread reads it.
            int worker = w;
            threads[w] = new Thread(() =>
            {
                // A worker that throws must fail the test, not take the test host down with it.
                try
                {
                    stats[worker] = RunWorker(worker, Kills / Workers, faults);
                }
                catch (Exception e)
                {
                    faults.Enqueue($"worker {worker}: {e}");
                    // Fills the slot so that the sums below do not meet a null; the queued fault
                    // already fails the test.
                    stats[worker] = new WorkerStats(0, 0, 0, 0);
                }
            });
            threads[w].Start();
        }

        foreach (var t in threads)
        {
            t.Join();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{stats.Sum(s => s.Kills)} kills ({stats.Sum(s => s.KillsInStartUp)} during start-up), " +
            $"{stats.Sum(s => s.LastLevel)} saves survived, {stats.Sum(s => s.Leftovers)} kills left a temporary file behind"));
        // Checked before the kill count, so that a failure shows the first ten faults and not just
        // a wrong total.
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(10)));
        Assert.Equal(Kills, stats.Sum(s => s.Kills));
    }

    /// <summary>
    /// Kills counts finished rounds, so a worker that gives up in round k reports only those before
    /// it. LastLevel is the level in the last save found whole.
    /// </summary>
    private sealed record WorkerStats(int Kills, int KillsInStartUp, int LastLevel, int Leftovers);

    private static WorkerStats RunWorker(int worker, int kills, ConcurrentQueue<string> faults)
    {
        // A fixed seed per worker (7919, 15838 and so on) repeats the same choices and delays in
        // every test run, while the workers differ from one another. Where a kill lands in the
        // game's work still depends on the machine.
        var rng = new Random(7919 * (worker + 1));
        string dir = Path.Combine(Path.GetTempPath(), "reelkeep-tests", "save-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string save = Path.Combine(dir, "rkpp");
        // The level in the last save that passed every check, or 0 while there is none. A faulty
        // save does not change it.
        int onDisk = 0;
        int inStartUp = 0;
        int leftovers = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                string where = $"worker {worker}, kill {k + 1}";
                // Files from earlier kills may still be there, so only names that are new after
                // this kill are counted.
                var before = new HashSet<string>(Leftovers(dir));
                using var game = GameProcess.Start("--save-stress", "--data-dir", dir, "--seed", k.ToString(CultureInfo.InvariantCulture));
                // About one round in eight does not wait for the started line, so its start level
                // goes unchecked and the kill may come before the save has even been read.
                if (rng.Next(8) == 0)
                {
                    // Somewhere in the start-up: loading, reading the save, or the new record's first save.
                    inStartUp++;
                    Thread.Sleep(rng.Next(0, 400));
                }
                else
                {
                    string? started = game.WaitForLine(SaveStress.StartedLine, StartTimeout);
                    if (started == null)
                    {
                        // ExitCode can be read only once the process has ended, so a wait of zero
                        // time asks first; -1 reports a game that is still running.
                        faults.Enqueue($"{where}: the game did not start (exit {(game.WaitForExit(TimeSpan.Zero) ? game.ExitCode : -1)}): {game.Stderr}");
                        return new WorkerStats(k, inStartUp, onDisk, leftovers);
                    }

                    int startLevel = int.Parse(started[SaveStress.StartedLine.Length..], CultureInfo.InvariantCulture);
                    // The game must have read exactly the record the last kill left: with level 12
                    // on disk the line has to end in 12, and before any save in 0.
                    if (startLevel != onDisk)
                    {
                        faults.Enqueue($"{where}: the game started at level {startLevel}, the save held level {onDisk}");
                    }

                    Thread.Sleep(rng.Next(0, 40));
                }

                // Kill returns only after the process has ended, so the files looked at below no
                // longer change.
                game.Kill();
                leftovers += Leftovers(dir).Count(f => !before.Contains(f));
                if (File.Exists(save + ".bad"))
                {
                    faults.Enqueue($"{where}: the save was found unreadable and copied aside");
                }

                if (!File.Exists(save))
                {
                    // Only a kill before the very first save may leave no file.
                    if (onDisk != 0)
                    {
                        faults.Enqueue($"{where}: the save file is gone");
                    }

                    continue;
                }

                // An equal level is accepted, since the kill may come before the run's first save
                // is complete. From level 12, a save at 12 or 15 is fine and one at 11 is a fault.
                string? fault = Validate(File.ReadAllBytes(save), out int level);
                if (fault != null)
                {
                    faults.Enqueue($"{where}: {fault}");
                }
                else if (level < onDisk)
                {
                    faults.Enqueue($"{where}: the save went back from level {onDisk} to {level}");
                }
                else
                {
                    onDisk = level;
                }
            }

            // A last run that ends by itself: it starts from the last record, and nothing is left over.
            using (var last = GameProcess.Start("--save-stress", "--data-dir", dir, "--frames", "1"))
            {
                string? started = last.WaitForLine(SaveStress.StartedLine, StartTimeout);
                // The order matters: ExitCode is valid only after the wait has succeeded, and that
                // wait also drains the readers, so Stderr is complete when its length is tested.
                if (!last.WaitForExit(StartTimeout) || last.ExitCode != 0 || last.Stderr.Length > 0)
                {
                    faults.Enqueue($"worker {worker}: the last run failed: {last.Stdout}{last.Stderr}");
                }
                else if (started != SaveStress.StartedLine + onDisk)
                {
                    faults.Enqueue($"worker {worker}: the last run started with '{started}', the save held level {onDisk}");
                }
            }

            // A kill may leave temporary files behind, but a run that starts and ends normally
            // must have removed them all, including those of earlier kills.
            string[] left = Leftovers(dir);
            if (left.Length > 0)
            {
                faults.Enqueue($"worker {worker}: {left.Length} temporary files still beside the save after a clean start and save: {string.Join(", ", left.Select(Path.GetFileName))}");
            }

            // The single-frame run adds one level to the record it read, so a worker that stood at
            // 12 must now find 13.
            if (Validate(File.ReadAllBytes(save), out int final) != null || final != onDisk + 1)
            {
                faults.Enqueue($"worker {worker}: after the last run the save reads level {final}, expected {onDisk + 1}");
            }

            return new WorkerStats(kills, inStartUp, onDisk, leftovers);
        }
        finally
        {
            // An exception thrown here would replace the worker's result or the real error, so a
            // failed clean-up is ignored.
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Whatever is not one of the four known names counts as temporary. A further file that the
    /// game keeps beside its save has to be added here, or the last check of each worker fails.
    /// </summary>
    private static string[] Leftovers(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) is not ("rkpp" or "rkpp.bad" or "preferences.json" or "analytics.jsonl")).ToArray();

    /// <summary>
    /// Decodes the save as any Base64 and JSON reader would (strictly: no stray bytes, no invalid UTF-8), and
    /// holds it to the record's shape and to the relations the save-stress run keeps. Null when it is whole.
    /// </summary>
    private static string? Validate(byte[] file, out int level)
    {
        // Stays -1 until the members have been checked, so callers may rely on the level only when
        // null is returned.
        level = -1;
        string json;
        try
        {
            // Bytes above 127 become question marks, which are not Base64 and so fail the decoding
            // below.
            string text = Encoding.ASCII.GetString(file);
            // Convert.FromBase64String skips white space without complaint, so it has to be
            // refused by hand.
            if (text.Length == 0 || text.Any(c => char.IsWhiteSpace(c)))
            {
                return $"the save is not one line of Base64: '{text}'";
            }

            // The second argument makes invalid UTF-8 throw; by default it would turn into
            // replacement characters and could pass as text.
            json = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(text));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return $"the save does not decode: {e.Message}";
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"the save is not JSON ({e.Message}): {json}";
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the save is not a record: {json}";
            }

            var names = root.EnumerateObject().Select(m => m.Name).ToArray();
            // Comparing the sequences catches missing, extra, repeated and reordered members
            // alike.
            if (!names.SequenceEqual(Members))
            {
                return $"the save's members are not the record's, in order: {json}";
            }

            int Int(string name) => root.GetProperty(name).GetInt32();
            level = Int("Level");
            // The save-stress run derives these values from the level, so a record put together
            // from two saves shows up. Level 25 needs 75 coins, 25 levels done and 25 % 11 = 3
            // range upgrades.
            if (Int("coins") != 3 * level || Int("globalLevelDoneCount") != level || Int("RangeUpgades") != level % 11)
            {
                return $"the save mixes records: {json}";
            }
        }

        return null;
    }
}
