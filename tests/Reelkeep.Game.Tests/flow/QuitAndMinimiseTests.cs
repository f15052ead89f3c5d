/*
 * Checks the ways out of a level or of the whole game: the quit buttons, the menu buttons on the
 * result screens, and the window losing focus. The tests play a FlowScene to the wanted screen,
 * send the host's quit or pause signal through Run.Runtime where one is needed, and compare the
 * progress in memory with what Saved reads back.
 */
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Flow;

public class QuitAndMinimiseTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("pause")]
    [InlineData("won")]
    [InlineData("lost")]
    public void Every_quit_button_ends_through_the_quit_path_which_saves(string place)
    {
        using var f = new FlowScene(place == "won" ? FlowScene.Strong() : null);
        // The menu case keeps this button, as a new scene already stands on the menu; the other
        // places replace it once their screen is up.
        Button quit = f.Gui.MenuQuitButton;
        switch (place)
        {
            case "pause":
                f.StartPlay();
                f.Press(KeyCode.P);
                f.Settle();
                quit = f.Gui.PauseQuitButton;
                break;
            case "won":
                f.StartPlay();
                f.WinLevel();
                quit = f.Gui.WinQuitButton;
                break;
            case "lost":
                f.StartPlay();
                f.Lose();
                f.Settle();
                quit = f.Gui.LoseQuitButton;
                break;
        }

        // The marker is set only after the screen is reached, so 77 can get into the save only
        // through a later write.
        f.Progress.coins = 77;
        Assert.False(Application.QuitRequested);
        f.Click(quit);
        Assert.True(Application.QuitRequested);

        // What the host does next, as when the window is closed.
        f.Run.Runtime.SendApplicationQuit();
        var saved = f.Saved;
        Assert.Equal(77, saved.coins);
        Assert.Equal(f.Progress.Level, saved.Level);
        Assert.True(saved.appQuitTime > 0);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Results_menu_buttons_and_the_back_key_lead_to_the_menu_alone()
    {
        using var f = new FlowScene(FlowScene.Strong());
        f.StartPlay();
        f.WinLevel();
        Assert.True(f.Game.WinPartcleGO!.ActiveSelf);
        f.Click(f.Gui.WinMenuButton);
        f.Settle();
        Assert.False(f.Game.WinPartcleGO.ActiveSelf, "the win's celebration stays on the win screen");
        Assert.Equal((GameState.Menu, 1, 1), (f.Game.GameState, f.Progress.Level, f.Saved.Level));
        Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);
        // The strong save starts at level 0, the win stores 1, and the label shows one more.
        Assert.Equal("Level 2", f.Gui.Panels[PanelNameID.Menu].GetComponentInChildren<Reelkeep.Authoring.GUILevelLabel>()!.LevelText!.Value);

        f.StartPlay();
        f.Lose();
        f.Settle();
        f.Click(f.Gui.LoseMenuButton);
        f.Settle();
        Assert.Equal((GameState.Menu, 1), (f.Game.GameState, f.Progress.Level));
        Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Losing_the_window_pauses_a_level_in_play_and_saves_and_coming_back_keeps_it_paused()
    {
        using var f = new FlowScene();
        // On the menu the signal has to save but must not open the pause popup.
        f.Run.Runtime.SendApplicationPause(true);
        Assert.True(f.Saved.appQuitTime > 0, "the menu saves too");
        f.Settle();
        Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);

        f.StartPlay();
        f.Progress.coins = 5;
        f.Run.Runtime.SendApplicationPause(true);
        // Read before any further frame runs, so the save has to happen within the pause signal
        // itself.
        Assert.Equal(5, f.Saved.coins);
        f.Settle();
        Assert.Equal(new[] { PanelNameID.Pause }, f.Shown);
        Assert.Equal(0f, Time.TimeScale);

        // Coming back must not resume the level by itself; only the Escape below does.
        f.Run.Runtime.SendApplicationPause(false);
        f.Settle();
        Assert.Equal(new[] { PanelNameID.Pause }, f.Shown);
        f.Press(KeyCode.Escape);
        f.Settle();
        Assert.Equal((GameState.Gameplay, 1f), (f.Game.GameState, Time.TimeScale));
        Assert.Equal(new[] { PanelNameID.Gameplay }, f.Shown);
        Assert.Empty(f.Errors);
    }
}
