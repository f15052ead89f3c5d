/*
 * Walks the screens' buttons with Tab, Shift+Tab, the arrows, Space and Enter, and checks which
 * button ends up focused or pressed. The table test brings a scene to a screen through Reach,
 * presses a list of keys and judges the outcome by state, panels or quit request. The second test
 * stays in one scene and reads GUIKeyFocus directly, because its subject is what carries over when
 * a screen closes and opens again.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Flow;

/// <summary>Every button of the menu, the pause popup, the result screens and the settings reached without a pointer.</summary>
public class KeyboardFocusTests
{
    /// <summary>
    /// Inactive children are searched too, so the focus can be fetched while its panel is switched
    /// off.
    /// </summary>
    private static GUIKeyFocus FocusOf(FlowScene f, PanelNameID panel) =>
        f.Gui.Panels[panel].GetComponentInChildren<GUIKeyFocus>(includeInactive: true)!;

    /// <summary>
    /// The menu has no case because a new FlowScene already stands there. A win needs the strong
    /// save, which the caller has to choose beforehand, and WinLevel settles by itself while Lose
    /// does not.
    /// </summary>
    private static void Reach(FlowScene f, string place)
    {
        switch (place)
        {
            case "pause":
                f.StartPlay();
                f.Press(KeyCode.P);
                f.Settle();
                break;
            case "won":
                f.StartPlay();
                f.WinLevel();
                break;
            case "lost":
                f.StartPlay();
                f.Lose();
                f.Settle();
                break;
        }
    }

    /// <summary>
    /// Parsing is case-sensitive and throws on an unknown name, so the words in the test rows must
    /// match the KeyCode names exactly.
    /// </summary>
    private static KeyCode Key(string name) => Enum.Parse<KeyCode>(name);

    /// <summary>
    /// Focus begins on the main button and wraps at both ends. On the menu, Tab Tab goes from start
    /// to Quit and round to Settings; in the pause popup, Up goes from Resume straight to Quit.
    /// </summary>
    [Theory]
    [InlineData("menu", "Up Enter", "settings")]
    [InlineData("menu", "Down Space", "quit")]
    [InlineData("menu", "Tab Tab Enter", "settings")]
    [InlineData("pause", "Down Enter", "menu")]
    [InlineData("pause", "Up Enter", "quit")]
    [InlineData("pause", "Down Down Up Up Enter", "play")]
    [InlineData("won", "Right Enter", "menu")]
    [InlineData("lost", "Left Space", "quit")]
    [InlineData("lost", "Shift+Tab Shift+Tab Enter", "menu")]
    public void Tab_and_the_arrows_walk_a_screens_buttons_and_Space_or_Enter_presses_the_focused_one(string place, string keys, string outcome)
    {
        using var f = new FlowScene(place == "won" ? FlowScene.Strong() : null);
        Reach(f, place);
        foreach (var k in keys.Split(' '))
        {
            if (k.StartsWith("Shift+", StringComparison.Ordinal))
            {
                // Shift stays down around the whole press, so the frame that sees Tab sees Shift
                // with it; cutting six characters turns "Shift+Tab" into "Tab".
                Input.PressKey(KeyCode.Shift);
                f.Press(Key(k[6..]));
                Input.ReleaseKey(KeyCode.Shift);
            }
            else
            {
                f.Press(Key(k));
            }
        }

        f.Settle();
        switch (outcome)
        {
            case "settings":
                Assert.Equal(new[] { PanelNameID.Settings }, f.Shown);
                break;
            case "quit":
                Assert.True(Application.QuitRequested);
                break;
            case "menu":
                Assert.Equal(GameState.Menu, f.Game.GameState);
                Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);
                break;
            case "play":
                Assert.Equal(GameState.Gameplay, f.Game.GameState);
                Assert.Equal(new[] { PanelNameID.Gameplay }, f.Shown);
                break;
        }

        Assert.False(outcome != "quit" && Application.QuitRequested, "only the Quit button quits");
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_ring_shows_only_once_the_focus_is_moved_and_a_screen_opens_again_on_its_main_button()
    {
        using var f = new FlowScene();
        var menuFocus = FocusOf(f, PanelNameID.Menu);
        Assert.False(menuFocus.RingShown);
        Assert.All(menuFocus.Rings, r => Assert.False(r.ActiveSelf));

        // Into the settings with the keyboard alone: a toggle is pressed, Escape comes back.
        f.Press(KeyCode.Up);
        Assert.Same(f.Gui.SettingsButton, menuFocus.Focused);
        // The Settings ring is first in the list, and only the focused button's ring may be lit.
        Assert.Equal(new[] { true, false, false }, menuFocus.Rings.Select(r => r.ActiveSelf));
        f.Press(KeyCode.Enter);
        f.Settle();
        var settingsFocus = FocusOf(f, PanelNameID.Settings);
        Assert.False(settingsFocus.RingShown);
        Assert.Equal("Close", settingsFocus.Focused!.SceneObject.Name);
        // The setting may start either way, so the check below is for a flip and not for a fixed
        // value.
        bool numbers = GuiSettings.DamageNumbers;
        // The move off Close matters: Space pressed there would leave the settings instead of
        // switching the toggle.
        f.Press(KeyCode.Down);
        Assert.Equal("DamageNumbers", settingsFocus.Focused!.SceneObject.Name);
        f.Press(KeyCode.Space);
        Assert.Equal(!numbers, GuiSettings.DamageNumbers);
        Assert.Equal(new[] { PanelNameID.Settings }, f.Shown);
        f.Press(KeyCode.Escape);
        f.Settle();

        // Back on the menu the focus is on the start button again, ring hidden, and Enter starts the level.
        Assert.Equal(new[] { PanelNameID.Menu }, f.Shown);
        Assert.False(menuFocus.RingShown);
        Assert.Same(f.Gui.TapToStart, menuFocus.Focused);
        f.Press(KeyCode.Enter);
        Assert.True(f.Run.RunUntil(() => f.Game.GameState == GameState.Gameplay, 10f), "Enter did not start the level");
        f.Settle();

        // The pause popup moved to Quit and left by P opens next time on Resume.
        f.Press(KeyCode.P);
        f.Settle();
        var pauseFocus = FocusOf(f, PanelNameID.Pause);
        f.Press(KeyCode.Up);
        Assert.Same(f.Gui.PauseQuitButton, pauseFocus.Focused);
        // P closes the popup without pressing the focused button, which leaves the focus on Quit
        // at the moment of closing.
        f.Press(KeyCode.P);
        f.Settle();
        Assert.Equal(GameState.Gameplay, f.Game.GameState);
        f.Press(KeyCode.P);
        f.Settle();
        Assert.Same(f.Gui.ResumeButton, pauseFocus.Focused);
        Assert.False(pauseFocus.RingShown);
        // Had the focus stayed on Quit, this Space would request a quit, so the check below looks
        // at the state and the request together.
        f.Press(KeyCode.Space);
        f.Settle();
        Assert.Equal((GameState.Gameplay, false), (f.Game.GameState, Application.QuitRequested));
        Assert.Empty(f.Errors);
    }
}
