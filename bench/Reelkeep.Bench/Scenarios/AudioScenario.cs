using System.Diagnostics;
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Game;

namespace Reelkeep.Bench.Scenarios;

/// <summary>
/// The game's sound decisions under the combat scenario's load (8 towers, multishot 3, a volley every 0.25 s,
/// 1,000 enemies in range). The load is played first with the sound player in the scene, counting every
/// sound the game reports in each frame; then the same frames are replayed through the sound player alone
/// (its frame work plus each report, panned by the camera and decided by the sound table), timed and with
/// the bytes allocated counted. The frames of play themselves are not timed: the combat scenario does that.
/// </summary>
public sealed class AudioScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int CapturedFrames = 3600;
    private const int Rounds = 5;
    private const double BudgetMicroseconds = 20;
    private const double BudgetBytes = 0;

    private static readonly int Ids = Enum.GetValues<SoundId>().Length;

    public string Name => "audio";

    public string Description => "sound decisions per frame under the combat load (8 towers x multishot 3 vs 1,000 enemies): µs and bytes per frame";

    public bool Run(string[] args)
    {
        using var runner = new HeadlessRunner(Frame, seed: 5);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var recording = new RecordingAudio(1 << 16);
        Engine.Audio.Output = recording;
        var scene = CombatScenario.Build();

        // A camera over the battlefield, so every report is panned by where it shows on the screen.
        Screen.Width = 540;
        Screen.Height = 960;
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.SetPositionAndRotation(new Vector3(0, 30, -36), EngineMath.LookRotation(-new Vector3(0, 30, -36), EngineMath.Up));
        var audio = new SceneObject("GameAudio").AddComponent<GameAudio>();
        audio.Progress = new PlayerProgress();
        var board = audio.Board ?? throw new InvalidOperationException("no sound table in " + Resources.Root);

        // Play: into the air fill with arrows, then count what the game reports each frame.
        runner.StepSeconds(8f);
        var reports = new int[CapturedFrames, Ids];
        var before = new int[Ids];
        Counts(board, before);
        var now = new int[Ids];
        long heard = 0, limited = 0;
        for (int f = 0; f < CapturedFrames; f++)
        {
            runner.Step();
            Counts(board, now);
            for (int i = 0; i < Ids; i++)
            {
                reports[f, i] = now[i] - before[i];
                before[i] = now[i];
            }

            recording.Clear();
        }

        for (int i = 0; i < Ids; i++)
        {
            heard += board.Played((SoundId)i);
            limited += board.Limited((SoundId)i);
        }

        // The places reports come from: the towers (shots) and the crowd in range (hits).
        var places = new List<Vector3>();
        foreach (var t in scene.Ring.AllTowers)
        {
            places.Add(t.Transform.Position);
        }

        var crowd = new List<EnemyUnit>();
        Runtime.Current.GetAllComponents(crowd);
        for (int i = 0; i < crowd.Count && places.Count < 64; i += 17)
        {
            places.Add(crowd[i].Transform.Position);
        }

        // Replay the same frames through the sound player, a round at a time, on its own advancing clock.
        double clock = Time.RealtimeSinceStartup;
        var times = new double[CapturedFrames * Rounds];
        long bytes = 0;
        long requests = 0;
        int place = 0;
        for (int round = 0; round < Rounds + 1; round++)
        {
            bool measured = round > 0; // the first round warms up
            for (int f = 0; f < CapturedFrames; f++)
            {
                clock += Frame;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                audio.Tick();
                for (int i = 0; i < Ids; i++)
                {
                    for (int k = reports[f, i]; k > 0; k--)
                    {
                        audio.PlayAt((SoundId)i, places[place], clock);
                        place = place + 1 == places.Count ? 0 : place + 1;
                    }
                }

                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                recording.Clear();
                if (measured)
                {
                    times[(round - 1) * CapturedFrames + f] = us;
                    bytes += b;
                    for (int i = 0; i < Ids; i++)
                    {
                        requests += reports[f, i];
                    }
                }
            }
        }

        int n = times.Length;
        double mean = times.Average();
        Array.Sort(times);
        double p95 = times[(int)(n * 0.95)];
        double perFrame = (double)bytes / n;
        double reportsPerFrame = (double)requests / n;
        Console.WriteLine($"load: {scene.Ring.TowerCount} towers x multishot {scene.Skills.CurrentMultishot}; {BenchReport.F(reportsPerFrame, 2)} sounds reported per frame (shots and hits), of which in play {heard} heard and {limited} held back by the voice limit and gap");
        Console.WriteLine($"decisions per frame: mean {BenchReport.F(mean, 2)} µs, p95 {BenchReport.F(p95, 2)} µs, max {BenchReport.F(times[^1], 2)} µs; {BenchReport.F(perFrame, 2)} B allocated per frame");
        bool ok = mean <= BudgetMicroseconds && perFrame <= BudgetBytes;
        return BenchReport.Finish(
            Name,
            ok,
            $"{BenchReport.F(mean, 2)} µs/frame (budget {BudgetMicroseconds})",
            $"{BenchReport.F(perFrame, 2)} B/frame (budget {BudgetBytes})",
            $"{BenchReport.F(reportsPerFrame, 2)} reports/frame");
    }

    private static void Counts(SoundBoard board, int[] into)
    {
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = board.Played((SoundId)i) + board.Limited((SoundId)i);
        }
    }
}
