using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

public class SpeedUpTests
{
    private const float Frame = 1f / 60f;

    private static GUISpeedController Speed(RealGame g) => g.Hud.SceneObject.GetComponentInChildren<GUISpeedController>(includeInactive: true)!;

    /// <summary>What a level looks like after a while: enough to tell two runs apart.</summary>
    private static string Snapshot(RealGame g)
    {
        var units = new List<EnemyUnit>();
        SceneObject.FindObjectsOfType(units);
        var sum = Vector3.Zero;
        foreach (var u in units)
        {
            sum += u.Transform.Position;
        }

        return $"t={Time.GameTime:0.0000} kills={EnemyUnit.CoinCounter} alive={units.Count(u => !u.IsDead)} hp={g.Scene.Castle.CurrentHP} "
            + $"towers={g.Scene.CastleAttack.TowerCount} coins={g.Progress.coins} positions={sum.X:0.000},{sum.Y:0.000},{sum.Z:0.000} state={g.Game.GameState}";
    }

    /// <summary>Plays level 1 without picks for <paramref name="frames"/> drawn frames, at 2× if asked, from the moment the HUD is up.</summary>
    private static string Play(bool fast, int frames)
    {
        using var run = new HeadlessRunner(Frame, seed: 7);
        var g = new RealGame(run);
        g.Game.StartLevel();
        Assert.True(run.RunUntil(() => g.Game.GameState == GameState.Gameplay && g.Gui.Panels[PanelNameID.Gameplay].IsPanelActiveAndVIsible(), 5f));
        if (fast)
        {
            Input.PressKey(KeyCode.F);
            run.Step();
            Input.ReleaseKey(KeyCode.F);
            Assert.True(Speed(g).IsFast);
            frames--;
        }

        run.Step(frames);
        return Snapshot(g);
    }

    [Fact]
    public void At_double_speed_a_level_is_where_it_would_be_after_twice_the_frames_at_normal_speed()
    {
        // 18 s of play: enemies have walked in and are at the walls. The press of F is one frame at 1×,
        // then every frame is two: 1 + 2 × 540 steps.
        string normal = Play(fast: false, frames: 1081);
        string doubled = Play(fast: true, frames: 541);
        Assert.Equal(normal, doubled);
        Assert.Contains("state=Gameplay", normal);
        // Something has happened by then: enemies about or enemies killed.
        Assert.False(normal.Contains("kills=0 ", StringComparison.Ordinal) && normal.Contains("alive=0 ", StringComparison.Ordinal), normal);
    }

    [Fact]
    public void F_and_the_button_toggle_only_a_running_level_and_pause_or_a_result_drop_back_to_normal()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        var g = new RealGame(run);
        var speed = Speed(g);
        var button = speed.GetComponent<Button>()!;

        // Nothing to speed up on the menu.
        speed.UI_OnToggleSpeed();
        Assert.Equal(1, Time.StepsPerFrame);

        g.StartLevel();
        Assert.Equal(GUISpeedController.NormalLabel, speed.SpeedText!.Value);
        double t0 = Time.GameTime;
        g.Click(button);
        Assert.Equal(2, Time.StepsPerFrame);
        Assert.Equal(GUISpeedController.FastLabel, speed.SpeedText.Value);
        t0 = Time.GameTime;
        run.Step(60);
        // One second of frames is two seconds of game time, in steps of the usual length.
        Assert.Equal(2f, Time.GameTime - t0, 3);
        Assert.Equal(Frame, Time.DeltaTime, 6);

        Input.PressKey(KeyCode.F);
        run.Step();
        Input.ReleaseKey(KeyCode.F);
        Assert.Equal(1, Time.StepsPerFrame);
        Input.PressKey(KeyCode.F);
        run.Step();
        Input.ReleaseKey(KeyCode.F);
        Assert.True(speed.IsFast);

        // The pause popup covers the HUD: back to 1× before time stops, and still 1× after resuming.
        g.Click(g.Gui.PauseButton);
        Assert.False(speed.IsFast);
        Assert.Equal(GUISpeedController.NormalLabel, speed.SpeedText.Value);
        Assert.True(run.RunUntil(() => Time.TimeScale == 0f, 3f));
        Assert.True(run.RunUntil(() => RealGame.Reachable(g.Gui.ResumeButton), 3f));
        g.Click(g.Gui.ResumeButton);
        Assert.True(run.RunUntil(() => g.Gui.Panels[PanelNameID.Gameplay].IsPanelActiveAndVIsible(), 3f));
        Assert.False(speed.IsFast);

        // A result screen ends double speed too.
        g.Click(button);
        Assert.True(speed.IsFast);
        g.Game.OnLevelLose();
        Assert.Equal(1, Time.StepsPerFrame);
        Assert.Equal(GUISpeedController.NormalLabel, speed.SpeedText.Value);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void During_a_world_change_the_speed_button_is_not_pressable_like_the_pause_button_and_both_are_once_the_level_runs()
    {
        using var run = new HeadlessRunner(Frame);
        Log.StartCapture();
        // The fourth level is the first of the second world.
        var g = new RealGame(run, p => p.Level = 3);
        var speed = Speed(g).GetComponent<Button>()!;
        var pause = g.Gui.PauseButton;
        Assert.False(speed.Interactable || pause.Interactable);

        g.Game.StartLevel();
        Assert.True(run.RunUntil(() => g.Game.GameState == GameState.PreGameplay && g.Gui.Panels[PanelNameID.Gameplay].IsPanelActiveAndVIsible(), 3f));
        Assert.False(speed.Interactable || pause.Interactable);
        g.Click(speed);
        Assert.Equal(1, Time.StepsPerFrame);

        Assert.True(run.RunUntil(() => g.Game.GameState == GameState.Gameplay, 10f));
        Assert.True(speed.Interactable && pause.Interactable);
        g.Game.OnLevelLose();
        Assert.False(speed.Interactable || pause.Interactable);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
