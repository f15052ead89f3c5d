using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class WorldManagerTests
{
    private static readonly Vector3 G = new(0, 10, -10);
    private static readonly Vector3 T = new(0, 40, -10);
    private static readonly Vector3 B = new(0, -30, -10);

    /// <summary>A camera, the three markers and a world manager with <paramref name="environments"/> environments.</summary>
    private sealed class Worlds
    {
        public readonly Transform Cam = new SceneObject("camera").Transform;
        public readonly Transform Gameplay = Marker("gameplay", G);
        public readonly Transform Top = Marker("top", T);
        public readonly Transform Bottom = Marker("bottom", B);
        public readonly List<SceneObject> Enviro = new();
        public readonly WorldManager Manager;

        public Worlds(int environments, int currentEnviro = 0, float moveAnimTime = 1f)
        {
            Progress.currentEnviro = currentEnviro;

            // No skills: the world change recomputes them, and the real ones would build towers from templates
            // this bare scene does not register.
            SkillConfiguration.instance = new SkillConfiguration();
            Cam.Position = G;
            Cam.Rotation = EngineMath.Euler(35, 0, 0);
            for (int i = 0; i < environments; i++)
            {
                Enviro.Add(new SceneObject("enviro" + i));
            }

            // Configured before it wakes, as a scene loaded from data would be.
            var go = new SceneObject("worlds");
            go.SetActive(false);
            Manager = go.AddComponent<WorldManager>();
            Manager.camTR = Cam;
            Manager.gameplayCamTR = Gameplay;
            Manager.topCamTR = Top;
            Manager.bottomCamTR = Bottom;
            Manager.moveAnimTime = moveAnimTime;
            Manager.enviro = Enviro;
            go.SetActive(true);
        }

        public static PlayerProgress Progress => GameManager.instance.Progress;

        public int[] Shown()
        {
            var shown = new List<int>();
            for (int i = 0; i < Enviro.Count; i++)
            {
                if (Enviro[i].ActiveSelf)
                {
                    shown.Add(i);
                }
            }

            return shown.ToArray();
        }

        private static Transform Marker(string name, Vector3 p)
        {
            var t = new SceneObject(name).Transform;
            t.Position = p;
            return t;
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 4, 1)] // the counter is never wrapped in the save
    [InlineData(1, 7, 0)]
    [InlineData(4, 3, 3)]
    [InlineData(3, -1, 2)] // set by hand in memory: still one world on screen
    public void The_saved_world_is_shown_from_the_first_frame(int count, int currentEnviro, int shown)
    {
        using var run = new HeadlessRunner();
        var w = new Worlds(count, currentEnviro);
        run.Step();
        Assert.Equal(new[] { shown }, w.Shown());
    }

    [Fact]
    public void sumAnimTime_is_both_moves_once_created()
    {
        using var run = new HeadlessRunner();
        Assert.Equal(5f, new SceneObject("x").AddComponent<WorldManager>().sumAnimTime, 0f);
        Assert.Equal(3f, new Worlds(1, moveAnimTime: 1.5f).Manager.sumAnimTime, 0f);
    }

    [Fact]
    public void A_change_rises_to_the_top_marker_swaps_the_world_below_and_comes_back_to_play()
    {
        // 1/8 s frames and a 1 s move: eight steps up, the exchange, eight steps back.
        using var run = new HeadlessRunner(frameTime: 0.125f);
        Log.StartCapture();
        var w = new Worlds(3, currentEnviro: 2);
        var rotation = w.Cam.Rotation;
        run.Step();
        Assert.Equal(new[] { 2 }, w.Shown());

        w.Manager.ChangeWorld();
        Assert.Equal(new[] { "ChangeWorld" }, Log.CapturedMessages(LogLevel.Info));
        Near(EngineMath.Lerp(G, T, 0.125f), w.Cam.Position); // first step inside the call

        run.Step(3);
        Near((G + T) / 2, w.Cam.Position);
        run.Step(4);
        Assert.Equal(T, w.Cam.Position); // exactly on the marker
        Assert.Equal(2, Worlds.Progress.currentEnviro);

        run.Step(); // the exchange frame also takes the first step up from below
        Assert.Equal(3, Worlds.Progress.currentEnviro);
        Assert.Equal(new[] { 0 }, w.Shown());
        Near(EngineMath.Lerp(B, G, 0.125f), w.Cam.Position);

        run.Step(3);
        Near((B + G) / 2, w.Cam.Position);
        run.Step(4);
        Assert.Equal(G, w.Cam.Position);
        run.Step(10);
        Assert.Equal(G, w.Cam.Position);
        Assert.Equal(3, Worlds.Progress.currentEnviro);
        Assert.Equal(rotation, w.Cam.Rotation);
    }

    [Fact]
    public void The_camera_lands_exactly_on_the_markers_when_frames_overshoot_the_move()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 60f);
        var w = new Worlds(2);
        run.Step();
        w.Manager.ChangeWorld();
        Vector3 before = w.Cam.Position;
        bool sawTop = false;
        for (int i = 0; i < 180 && Worlds.Progress.currentEnviro == 0; i++)
        {
            before = w.Cam.Position;
            run.Step();
            Assert.InRange(w.Cam.Position.Y, before.Y - 100f, T.Y); // climbs, never past the top
            sawTop |= w.Cam.Position == T;
        }

        Assert.True(sawTop);
        Assert.Equal(T, before); // the last frame before the exchange stood on the marker

        Assert.True(run.RunUntil(() => w.Cam.Position == G, 1.2f));
        Assert.Equal(new[] { 1 }, w.Shown());
        Assert.InRange(Time.GameTime, 2f, 2.1f);
    }

    [Fact]
    public void Markers_are_read_anew_at_every_step()
    {
        using var run = new HeadlessRunner(frameTime: 0.125f);
        var w = new Worlds(1);
        run.Step();
        w.Manager.ChangeWorld();
        run.Step(3);

        var newTop = new Vector3(20, 60, 0);
        w.Top.Position = newTop;
        run.Step();
        Near(EngineMath.Lerp(G, newTop, 0.625f), w.Cam.Position);
        run.Step(3);
        Assert.Equal(newTop, w.Cam.Position);

        var newBottom = new Vector3(5, -50, 5);
        w.Bottom.Position = newBottom;
        run.Step();
        Near(EngineMath.Lerp(newBottom, G, 0.125f), w.Cam.Position);

        // A rig that moves the play marker during the descent still gets the camera onto it.
        var newGameplay = new Vector3(1, 12, -9);
        w.Gameplay.Position = newGameplay;
        run.Step(7);
        Assert.Equal(newGameplay, w.Cam.Position);
    }

    [Fact]
    public void The_change_follows_the_scaled_frame_time()
    {
        using var run = new HeadlessRunner(frameTime: 0.125f);
        var w = new Worlds(1);
        Time.TimeScale = 0.5f;
        run.Step(); // the step inside the call reads this frame's (halved) time
        w.Manager.ChangeWorld();
        run.Step(7);
        Near((G + T) / 2, w.Cam.Position);
    }

    [Fact]
    public void An_empty_environment_list_still_moves_the_camera_and_resets_the_skills()
    {
        using var run = new HeadlessRunner(frameTime: 0.125f);
        var w = new Worlds(0);
        var p = Worlds.Progress;
        (p.RangeUpgades, p.TowersUpgrades, p.MaxHealthUpgrades, p.coins, p.Level) = (2, 3, 1, 40, 6);
        run.Step();

        w.Manager.ChangeWorld();
        // Upgrades are dropped at once, before the camera has left the play view.
        Assert.Equal((0, 0, 0), (p.RangeUpgades, p.TowersUpgrades, p.MaxHealthUpgrades));
        run.Step(17);
        Assert.Equal(G, w.Cam.Position);
        Assert.Equal(1, p.currentEnviro);
        Assert.Equal((40, 6), (p.coins, p.Level));
    }
}
