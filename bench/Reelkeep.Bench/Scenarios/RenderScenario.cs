using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Reelkeep.Authoring;
using Reelkeep.Desktop;
using Reelkeep.Engine;

namespace Reelkeep.Bench;

/// <summary>
/// Frame rate of the authored battlefield with 300 enemies (a hundred of each class), 8 towers and 100
/// projectiles in flight at 540 × 960: drawn by our drawing layer (instanced batches, lit shader, shadow
/// discs, trails), and in the same window by bare Raylib calls that draw the same meshes the same number of
/// times, one call each with Raylib's own material, and the lower bound of the renderer: the same triangles
/// baked once into one static mesh drawn with one call. The three alternate in rounds so that a busy machine
/// slows them alike. Nothing of the game runs: the scene is built and its objects placed, then only drawn. Run it
/// under a display (xvfb-run -a).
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

    public string Description => "battlefield of 300 enemies, 8 towers, 100 projectiles at 540x960: ours vs bare Raylib and vs one static mesh (needs a display)";

    public bool Run(string[] args)
    {
        // Our log routing also tells the drawing layer which renderer it runs on.
        RaylibLog.Install();
        // The window the game opens: multisampled where the hardware offers it.
        if (!WindowOpener.Open(Width, Height, "Reelkeep render bench", 0))
        {
            Console.Error.WriteLine("render: no window could be opened (run under a display, e.g. xvfb-run -a)");
            return false;
        }

        Raylib.SetTargetFPS(0);
        using var run = new HeadlessRunner();
        Screen.Width = Width;
        Screen.Height = Height;
        var (enemies, projectiles) = BuildBattlefield();
        var drawer = new FrameDrawer();
        var baseline = new BareRaylibDrawer(drawer.Scene.Primitives);
        StaticMeshDrawer? staticMesh = null;
        try
        {
            var ours = new List<double>();
            var bare = new List<double>();
            var limit = new List<double>();
            int frame = 0;
            Action drawOurs = () => DrawOurs(drawer);
            Action drawBare = baseline.Draw;
            // Warm both paths up (shader compilation, driver caches) before timing anything.
            Measure(drawOurs, enemies, projectiles, ref frame, 0.5);
            Measure(drawBare, enemies, projectiles, ref frame, 0.5);

            // The lower bound: the same triangles where they stand now, baked once into one static mesh.
            staticMesh = new StaticMeshDrawer(drawer.Scene.Primitives);
            Action drawLimit = staticMesh.Draw;
            Measure(drawLimit, enemies, projectiles, ref frame, 0.5);
            for (int i = 0; i < Rounds; i++)
            {
                ours.Add(Measure(drawOurs, enemies, projectiles, ref frame, RoundSeconds));
                bare.Add(Measure(drawBare, enemies, projectiles, ref frame, RoundSeconds));
                limit.Add(Measure(drawLimit, enemies, projectiles, ref frame, RoundSeconds));
                Console.WriteLine($"round {i + 1} ({RaylibLog.RendererName}, {(drawer.Scene.BakesInstances ? "baked" : "instanced")} batches, {(WindowOpener.Multisampled ? "4x MSAA" : "no MSAA")}): ours {BenchReport.F(ours[i])} fps ({drawer.Scene.LastInstanceCount} meshes, {drawer.Scene.LastTriangleCount} triangles in {drawer.Scene.LastDrawCalls} draw calls), bare Raylib {BenchReport.F(bare[i])} fps ({baseline.LastDrawCalls} draw calls), one static mesh {BenchReport.F(limit[i])} fps ({staticMesh.Triangles} triangles in 1 draw call)");
            }

            // Drawing must not allocate in steady state: count what a second of our frames allocates.
            long allocated = BenchReport.AllocatedBytes(() => Measure(drawOurs, enemies, projectiles, ref frame, 1.0));
            double oursFps = Median(ours);
            double bareFps = Median(bare);
            double limitFps = Median(limit);
            double ratio = oursFps / bareFps;
            double ofLimit = oursFps / limitFps;
            bool ok = ratio >= 0.9 && ofLimit >= 0.8 && oursFps >= 60.0 && allocated == 0;
            return BenchReport.Finish(
                Name,
                ok,
                $"ours {BenchReport.F(oursFps)} fps",
                $"bare Raylib {BenchReport.F(bareFps)} fps",
                $"one static mesh {BenchReport.F(limitFps)} fps",
                $"ours/bare {BenchReport.F(ratio, 2)}",
                $"ours/static {BenchReport.F(ofLimit, 2)}",
                $"{allocated} bytes allocated in 1 s of our frames (budget: ours/bare >= 0.90, ours/static >= 0.80, ours >= 60 fps, 0 bytes)");
        }
        finally
        {
            staticMesh?.Dispose();
            baseline.Dispose();
            drawer.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void DrawOurs(FrameDrawer drawer) => drawer.Scene.Draw(Camera.Main, Width, Height);

    /// <summary>The game's scene with the crowd placed from the game's own templates, none of it set moving.</summary>
    private static (List<SceneObject> Enemies, List<SceneObject> Projectiles) BuildBattlefield()
    {
        GameScene.Build();
        string[] classes = [TemplatePaths.EnemyHeavy, TemplatePaths.EnemyMedium, TemplatePaths.EnemyQuick];
        var enemies = new List<SceneObject>();
        for (int i = 0; i < Enemies; i++)
        {
            // A sunflower spread between the walls and the edge of the view.
            float a = i * 2.39996f;
            float r = 4.5f + 9f * MathF.Sqrt((i + 0.5f) / Enemies);
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var template = Resources.LoadTemplate(classes[i % 3])!;
            enemies.Add(SceneObject.Instantiate(template, p, EngineMath.LookRotation(-p, EngineMath.Up)));
        }

        var tower = Resources.LoadTemplate(TemplatePaths.Tower)!;
        for (int i = 0; i < Towers; i++)
        {
            float a = i * MathF.PI * 2f / Towers;
            var p = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * GameScene.TowerRingRadius;
            SceneObject.Instantiate(tower, p, EngineMath.LookRotation(p, EngineMath.Up));
        }

        string[] arrows = [TemplatePaths.BaseProjectile, TemplatePaths.DoubleProjectile, TemplatePaths.TripleProjectile];
        var projectiles = new List<SceneObject>();
        for (int i = 0; i < Projectiles; i++)
        {
            float a = i * 0.77f;
            float r = 3f + (i % 9);
            var p = new Vector3(MathF.Cos(a) * r, 2f + (i % 5) * 0.4f, MathF.Sin(a) * r);
            var template = Resources.LoadTemplate(arrows[i % 3])!;
            projectiles.Add(SceneObject.Instantiate(template, p, EngineMath.LookRotation(new Vector3(-p.X, -1f, -p.Z), EngineMath.Up)));
        }

        return (enemies, projectiles);
    }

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
        float now = frame / 60f;
        foreach (var a in projectiles)
        {
            a.Transform.Position = Vector3.Transform(a.Transform.Position, spin);
            a.Transform.Rotation = spin * a.Transform.Rotation;
            // The game is not stepped, so the trails are fed here to stay as long as in flight.
            a.GetComponent<TrailRenderer>()?.Sample(now);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }
}
