using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Reelkeep.Desktop;
using Reelkeep.Engine;

namespace Reelkeep.Bench;

/// <summary>
/// Frame rate of the battlefield with 300 enemies, 8 towers and 100 projectiles in flight at 540 × 960: drawn
/// by our drawing layer (instanced batches, lit shader, shadow discs), and in the same window by bare Raylib
/// calls that draw the same meshes the same number of times, one call each with Raylib's own material. The
/// two alternate in rounds so that a busy machine slows both alike. Run it under a display (xvfb-run -a).
/// </summary>
public sealed class RenderScenario : IScenario
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Enemies = 300;
    private const int Towers = 8;
    private const int Projectiles = 100;
    private const int Rounds = 3;
    private const double RoundSeconds = 2.0;

    public string Name => "render";

    public string Description => "battlefield of 300 enemies, 8 towers, 100 projectiles at 540x960: ours vs bare Raylib (needs a display)";

    public bool Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Reelkeep render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window could be opened (run under a display, e.g. xvfb-run -a)");
            return false;
        }

        Raylib.SetTargetFPS(0);
        using var run = new HeadlessRunner();
        Screen.Width = Width;
        Screen.Height = Height;
        var (enemies, _, projectiles) = PreviewScene.Build(Enemies, Towers, Projectiles);
        run.Step();
        var drawer = new FrameDrawer();
        var baseline = new BareRaylibDrawer(drawer.Scene);
        try
        {
            var ours = new List<double>();
            var bare = new List<double>();
            int frame = 0;
            // Warm both paths up (shader compilation, driver caches) before timing anything.
            Measure(() => DrawOurs(drawer), enemies, projectiles, ref frame, 0.5);
            Measure(baseline.Draw, enemies, projectiles, ref frame, 0.5);
            for (int i = 0; i < Rounds; i++)
            {
                ours.Add(Measure(() => DrawOurs(drawer), enemies, projectiles, ref frame, RoundSeconds));
                bare.Add(Measure(baseline.Draw, enemies, projectiles, ref frame, RoundSeconds));
                Console.WriteLine($"round {i + 1}: ours {BenchReport.F(ours[i])} fps ({drawer.Scene.LastDrawCalls} draw calls), bare Raylib {BenchReport.F(bare[i])} fps ({baseline.LastDrawCalls} draw calls)");
            }

            double oursFps = Median(ours);
            double bareFps = Median(bare);
            double ratio = oursFps / bareFps;
            bool ok = ratio >= 0.9 && oursFps >= 60.0;
            return BenchReport.Finish(
                Name,
                ok,
                $"ours {BenchReport.F(oursFps)} fps",
                $"bare Raylib {BenchReport.F(bareFps)} fps",
                $"ratio {BenchReport.F(ratio, 2)} (budget >= 0.90, ours >= 60 fps)");
        }
        finally
        {
            baseline.Dispose();
            drawer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void DrawOurs(FrameDrawer drawer) => drawer.Draw(Width, Height);

    /// <summary>Frames per second of <paramref name="draw"/> over about <paramref name="seconds"/>, with the crowd moving.</summary>
    private static double Measure(Action draw, List<SceneObject> enemies, List<SceneObject> projectiles, ref int frame, double seconds)
    {
        int frames = 0;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
        {
            Animate(enemies, projectiles, frame++);
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            frames++;
        }

        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Enemies step towards the castle and arrows spin along, so every transform changes every frame.</summary>
    private static void Animate(List<SceneObject> enemies, List<SceneObject> projectiles, int frame)
    {
        float wobble = MathF.Sin(frame * 0.05f) * 0.01f;
        foreach (var e in enemies)
        {
            var p = e.Transform.Position;
            e.Transform.Position = p * (1f - wobble);
        }

        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
        foreach (var a in projectiles)
        {
            a.Transform.Position = Vector3.Transform(a.Transform.Position, spin);
            a.Transform.Rotation = spin * a.Transform.Rotation;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }
}
