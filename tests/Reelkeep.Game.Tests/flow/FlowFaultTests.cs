/*
 * Replays input and losses that arrive at awkward moments: during a world change, on leaving from
 * the pause popup, around a loss and across retries. A test builds its own FlowScene, reaches the
 * moment through StartPlay, WinLevel or Lose, and waits with RunUntil for a state and with Settle
 * for fades. Checks on the current state and panels are backed by Announced and the captured log,
 * which reach back to the scene's start and so reveal what happened twice or only briefly.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Flow;

/// <summary>Faults a player met at the wrong moment, each replayed on the real scene with the real keys and buttons.</summary>
public class FlowFaultTests
{
    [Fact]
    public void Back_key_and_a_second_start_during_a_world_change_change_the_world_once_and_start_the_level_once()
    {
        // Winning level 2 stores level 3, and as 2 / 3 is 0 but 3 / 3 is 1, the next start has to
        // change the world.
        using var f = new FlowScene(FlowScene.Strong(level: 2));
        f.StartPlay();
        f.WinLevel();
        Assert.Equal(3, f.Progress.Level);

        f.Press(KeyCode.Space);
        Assert.Equal(GameState.PreGameplay, f.Game.GameState);
        f.Run.StepSeconds(1f);
        f.Press(KeyCode.Escape);
        f.Settle(1f);
        Assert.Equal(new[] { PanelNameID.Gameplay }, f.Shown);
        Assert.False(f.Gui.PauseButton.IsInteractable(), "no pause before the level is in play");
        f.Press(KeyCode.Space);
        f.Click(f.Gui.ContinueButton);
        // This call goes past the interface, so the game manager itself has to turn down a start
        // while one is under way.
        f.Game.StartLevel();

        Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, f.Scene.WorldManager.sumAnimTime + 2f));
        // Anything started twice would show within another world change's length.
        f.Settle(f.Scene.WorldManager.sumAnimTime + 1f);
        Assert.Equal(GameState.Gameplay, f.Game.GameState);
        Assert.Equal(1, f.WorldChanges);
        Assert.Equal(1, f.Progress.currentEnviro);
        // One start comes from StartPlay and one from Space on the win screen; a third would be a
        // double start.
        Assert.Equal(2, f.Announced.Count(s => s == GameState.Gameplay));
        Assert.Equal(2, f.Progress.globalLevelDoneCount);
        Assert.Equal(new[] { PanelNameID.Gameplay }, f.Shown);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Leaving_for_the_menu_after_the_last_wave_spawned_is_neither_a_win_nor_saved()
    {
        // A castle that holds out until every wave is on the field.
        using var f = new FlowScene(new PlayerProgress { MaxHealthUpgrades = 30 });
        f.StartPlay();
        var waves = WaveManager.instance;
        // All three must hold at once: nothing left to spawn, enemies still alive and no result
        // yet. Going to the menu then empties the field, which must not pass for a beaten last
        // wave.
        Assert.True(f.Run.RunUntil(() => waves.SpawnDone && waves.AliveEnemies.Count > 0 && f.Game.GameState == GameState.Gameplay, 300f));

        f.Press(KeyCode.P);
        f.Settle();
        Assert.Equal(0f, Time.TimeScale);
        f.Click(f.Gui.PauseMenuButton);
        Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Menu, 2f));
        f.Settle(10f);

        Assert.Equal(GameState.Menu, f.Game.GameState);
        // Announced keeps earlier states too, so a win replaced by the menu a moment later is
        // caught here, though the state check above would miss it.
        Assert.DoesNotContain(GameState.GameOverWin, f.Announced);
        Assert.DoesNotContain(GameState.GameOverLose, f.Announced);
        Assert.DoesNotContain(Log.CapturedMessages(LogLevel.Info), m => m.StartsWith("OnGameFinished", StringComparison.Ordinal));
        Assert.Equal((0, 0), (f.Progress.Level, f.Saved.Level));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);
        Assert.Empty(waves.AliveEnemies);
        Assert.Empty(f.Errors);
    }

    // Seconds between the pause key and the loss: negative when the key came first.
    [Theory]
    [InlineData(-0.2f)]
    [InlineData(-0.6f)]
    [InlineData(0.1f)]
    public void Pause_pressed_around_a_loss_never_covers_the_lose_screen(float keyAfterLoss)
    {
        using var f = new FlowScene();
        f.StartPlay();
        if (keyAfterLoss < 0f)
        {
            // For -0.2 the key is pressed, 0.2 s pass and then the loss comes; both negative gaps
            // end within the default 0.7 s fade.
            f.Press(KeyCode.P);
            f.Run.StepSeconds(-keyAfterLoss);
            f.Lose();
        }
        else
        {
            f.Lose();
            f.Run.StepSeconds(keyAfterLoss);
            f.Press(KeyCode.P);
        }

        f.Settle(2f);
        Assert.Equal(GameState.GameOverLose, f.Game.GameState);
        Assert.Equal(new[] { PanelNameID.GameoverLose }, f.Shown);
        Assert.Equal(1f, Time.TimeScale);

        // Restart still plays a fresh level with nothing left over from the pause.
        f.Press(KeyCode.Space);
        Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, 5f));
        f.Settle();
        Assert.Equal(new[] { PanelNameID.Gameplay }, f.Shown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_world_changes_once_on_reaching_its_first_level_and_never_again_on_a_retry()
    {
        using var f = new FlowScene(FlowScene.Strong(level: 2));
        var world = f.Scene.WorldManager;
        f.StartPlay();
        f.WinLevel();
        f.Press(KeyCode.Space);
        Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, world.sumAnimTime + 2f));
        f.Settle();
        Assert.Equal((1, 1), (f.WorldChanges, f.Progress.currentEnviro));
        // The save began with 65 upgrades in sum, so 0 shows they are gone once the new world's
        // first level is in play.
        Assert.Equal(0, f.Upgrades);

        // One skill in the new world; the retries must keep it.
        Assert.True(f.Run.RunUntil(() => f.ColumnReady(0), 20f));
        f.Press(KeyCode.Alpha1);
        Assert.Equal(1, f.Upgrades);

        for (int retry = 0; retry < 2; retry++)
        {
            f.Lose();
            f.Settle();
            // The stored level is 3 and a loss leaves it there; the label adds one.
            Assert.Equal("Level 4", f.Gui.LoseLevelText.Value);
            f.Click(f.Gui.RestartButton);
            Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, 2f), "a retry waits for no world change");
            f.Settle();
            Assert.Equal((1, 1), (f.WorldChanges, f.Progress.currentEnviro));
            Assert.Equal(1, f.Upgrades);
            Assert.Equal(new[] { false, true, false }, f.Scene.WorldEnvironments.Select(e => e.ActiveSelf).ToArray());
        }

        Assert.Empty(f.Errors);
    }
}
