using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Gui;

/// <summary>The whole game on the real content, driven only through pointer clicks on the screens.</summary>
public class UiPlaythroughTests
{
    /// <summary>Presses and releases the pointer over the middle of <paramref name="button"/>, one frame each.</summary>
    private static void Click(HeadlessRunner run, Button button)
    {
        var c = button.GetComponent<RectTransform>()!.WorldRect.Center;
        var pointer = new Vector2(c.X, Screen.Height - c.Y);
        Input.SetPointer(pointer, true);
        run.Step();
        Input.SetPointer(pointer, false);
        run.Step();
    }

    private static int Upgrades(PlayerProgress p) =>
        p.RangeUpgades + p.FirerateUpgades + p.DamageUpgades + p.TowersUpgrades + p.MultishotUpgades
        + p.FrontArrowsUpgrades + p.HealthUpgades + p.MaxHealthUpgrades;

    [Fact]
    public void Menu_to_level_to_skills_to_win_to_the_next_level_through_the_screens()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        Log.StartCapture();
        var scene = GameScene.Build();
        var gui = scene.Gui;
        var game = GameManager.instance;
        game.Progress.Level = 0;
        run.Step(2);

        // The menu is up at start, and the first state announced put it in the history.
        Assert.Equal(GameState.Menu, game.GameState);
        Assert.True(gui.Panels[PanelNameID.Menu].isPanelVisible);
        Assert.Equal(new[] { PanelNameID.Menu }, gui.System.panelHistory);
        Assert.Equal("Level 1", gui.Panels[PanelNameID.Menu].GetComponentInChildren<GUILevelLabel>()!.LevelText!.Value);

        Click(run, gui.TapToStart);
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 2f));
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.Gameplay].isPanelVisible, 2f));
        Assert.False(gui.Panels[PanelNameID.Menu].isPanelVisible);

        // The reels stop and the offered skills load; a click on a ready one applies it and spins again.
        var buttons = gui.Columns.Select(c => c.GetComponent<Button>()!).ToArray();
        Assert.True(run.RunUntil(() => buttons.Any(b => b.IsInteractable()), 10f));
        int before = Upgrades(game.Progress);
        var ready = buttons.First(b => b.IsInteractable());
        Click(run, ready);
        Assert.Equal(before + 1, Upgrades(game.Progress));
        Assert.Equal(1, gui.Hud.VisibleSlots);
        Assert.All(buttons, b => Assert.False(b.Interactable));
        Assert.True(run.RunUntil(() => !gui.SlotMachine.SlotCG!.Interactable, 1f));

        // Keep picking whatever is ready until the level ends.
        bool ended = run.RunUntil(() =>
        {
            var next = buttons.FirstOrDefault(b => b.IsInteractable());
            if (next != null && gui.EventSystem.Enabled)
            {
                Click(run, next);
            }

            return game.GameState is GameState.GameOverWin or GameState.GameOverLose;
        }, 400f);
        Assert.True(ended);
        Assert.Equal(GameState.GameOverWin, game.GameState);
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.GameoverWin].isPanelVisible, 3f));
        Assert.False(gui.Panels[PanelNameID.Gameplay].isPanelVisible);
        Assert.Equal("Level 1", gui.WinLevelText.Value);

        // Its button starts the next level.
        Click(run, gui.ContinueButton);
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 5f));
        Assert.Equal(1, game.Progress.Level);
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.Gameplay].isPanelVisible, 2f));
        Assert.Equal(new[] { PanelNameID.Menu, PanelNameID.Gameplay, PanelNameID.GameoverWin, PanelNameID.Gameplay }, gui.System.panelHistory);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }
}
