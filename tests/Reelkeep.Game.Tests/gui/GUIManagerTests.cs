/*
 * Tests how GUIManager turns game states into visible panels and a panel history, together with
 * the win and lose labels and the switch that hides the interface. The panel tests use Build for a
 * scene with one panel per PanelNameID, then call the manager or broadcast a state change, and let
 * a second pass for the panel animations before looking at visibility. The history is filled by
 * hand where its changes matter.
 */
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using static Reelkeep.Game.PanelNameID;

namespace Reelkeep.Game.Tests.Gui;

public class GUIManagerTests
{
    /// <summary>
    /// Bundles what Build creates; the runner belongs to the calling test, which disposes it.
    /// </summary>
    private sealed class Screens
    {
        public required HeadlessRunner Run;
        public required GUISystem System;
        public required GUIManager Manager;
        public required Dictionary<PanelNameID, GUIPanel> Panels;
    }

    /// <summary>
    /// Config, system and manager are made before the panels, and one frame runs at the end, before
    /// a test touches the manager. Only the panel named by visible starts on show.
    /// </summary>
    private static Screens Build(HeadlessRunner run, PanelNameID visible)
    {
        PanelFixture.Config();
        var system = PanelFixture.System();
        var manager = new SceneObject("GUI").AddComponent<GUIManager>();
        var panels = new Dictionary<PanelNameID, GUIPanel>();
        foreach (var id in Enum.GetValues<PanelNameID>())
        {
            panels[id] = PanelFixture.Panel(id, visible: id == visible, anim: GUIPanelAnimType.Pop);
        }

        run.Step();
        return new Screens { Run = run, System = system, Manager = manager, Panels = panels };
    }

    // New state → the panel that ends up shown (null: nothing changes), and the history after it.
    [Theory]
    [InlineData(GameState.SplashScreen, null, "Menu,Gameplay")]
    [InlineData(GameState.Settings, Settings, "Menu,Gameplay")]
    [InlineData(GameState.PreGameplay, Gameplay, "Menu,Gameplay,Gameplay")]
    [InlineData(GameState.Gameplay, null, "Menu,Gameplay")]
    [InlineData(GameState.PostGameplay, null, "Menu,Gameplay")]
    [InlineData(GameState.Pause, Pause, "Menu,Gameplay")]
    [InlineData(GameState.Menu, Menu, "Menu")]
    [InlineData(GameState.GameOverWin, GameoverWin, "Menu,Gameplay,GameoverWin")]
    [InlineData(GameState.GameOverLose, GameoverLose, "Menu,Gameplay,GameoverLose")]
    [InlineData((GameState)42, null, "Menu,Gameplay")]
    public void Each_state_shows_its_screen_and_hides_the_others(GameState state, PanelNameID? shown, string history)
    {
        using var run = new HeadlessRunner();
        var s = Build(run, visible: Gameplay);
        // Two entries let the rows tell the cases apart: Menu cuts the history back to itself, a
        // result screen is appended, PreGameplay adds Gameplay even though it is already last, and
        // Settings and Pause leave the list alone.
        s.System.panelHistory.AddRange(new[] { Menu, Gameplay });

        s.Manager.OnGameStatePreChange(state, GameState.Gameplay);
        run.StepSeconds(1f);

        // Null stands for no change, so the HUD that was visible at the start must still be the
        // one on show; the undefined state 42 falls under this too.
        var expectedShown = shown ?? Gameplay;
        foreach (var (id, panel) in s.Panels)
        {
            // Going through the whole set also catches a second panel left open beside the
            // expected one.
            Assert.True(panel.isPanelVisible == (id == expectedShown), $"{id} visible: {panel.isPanelVisible}");
        }

        Assert.Equal(history, string.Join(",", s.System.panelHistory));
    }

    [Fact]
    public void The_manager_follows_state_announcements_only_while_enabled()
    {
        using var run = new HeadlessRunner();
        var s = Build(run, visible: Menu);
        Messenger<GameState, GameState>.Broadcast(Message.PreGameStateChange, GameState.PreGameplay, GameState.Menu);
        run.StepSeconds(1f);
        Assert.True(s.Panels[Gameplay].isPanelVisible);

        // The first broadcast proved that the manager listens, so the lack of any change after
        // this one comes from disabling it.
        s.Manager.Enabled = false;
        Messenger<GameState, GameState>.Broadcast(Message.PreGameStateChange, GameState.GameOverWin, GameState.Gameplay);
        run.StepSeconds(1f);
        Assert.False(s.Panels[GameoverWin].isPanelVisible);
        Assert.True(s.Panels[Gameplay].isPanelVisible);
    }

    [Fact]
    public void Closing_the_pause_popup_reopens_the_hud_and_pushes_it()
    {
        using var run = new HeadlessRunner();
        var s = Build(run, visible: Gameplay);
        s.System.panelHistory.AddRange(new[] { Menu, Gameplay });
        // The HUD is visible, but no state has been announced to the manager yet, so the request
        // must do nothing.
        s.Manager.OpenPausePanel();
        run.StepSeconds(1f);
        Assert.False(s.Panels[Pause].isPanelVisible, "no pause before a level is in play");

        // Announcing Gameplay moves no panel; it only makes the same pause request succeed.
        s.Manager.OnGameStatePreChange(GameState.Gameplay, GameState.PreGameplay);
        s.Manager.OpenPausePanel();
        run.StepSeconds(1f);
        Assert.True(s.Panels[Pause].isPanelVisible);
        Assert.False(s.Panels[Gameplay].isPanelVisible);

        s.Manager.ClosePausePanel();
        run.StepSeconds(1f);
        Assert.False(s.Panels[Pause].isPanelVisible);
        Assert.True(s.Panels[Gameplay].isPanelVisible);
        // Opening the popup added nothing, while closing it pushed Gameplay a second time.
        Assert.Equal(new[] { Menu, Gameplay, Gameplay }, s.System.panelHistory);
    }

    // Stored level before the screen shows → the label. A win has already advanced the level.
    [Theory]
    [InlineData(true, 1, "Level 1")]
    [InlineData(false, 0, "Level 1")]
    [InlineData(true, 12, "Level 12")]
    [InlineData(false, 11, "Level 12")]
    public void Win_and_lose_labels_show_the_level_just_played(bool win, int storedLevel, string label)
    {
        using var run = new HeadlessRunner();
        GameManager.instance.Progress.Level = storedLevel;
        var text = new SceneObject("Label").AddComponent<Text>();
        var go = new SceneObject("Screen");
        // The event is called directly, so no panel is needed, but LevelText must be set first.
        // The win screen prints the stored number and the lose screen adds one: 12 and 11 both
        // give "Level 12".
        if (win)
        {
            var c = go.AddComponent<GUIWinController>();
            c.LevelText = text;
            c.UI_OnPreShowEvent();
        }
        else
        {
            var c = go.AddComponent<GUILoseController>();
            c.LevelText = text;
            c.UI_OnPreShowEvent();
        }

        Assert.Equal(label, text.Value);
    }

    [Fact]
    public void Gui_visible_switch_changes_only_the_root_alpha()
    {
        using var run = new HeadlessRunner();
        var cfg = PanelFixture.Config();
        // Set before the manager exists, so the hidden state has to be picked up at its start and
        // not through the change handler.
        cfg.GuiVisible = false;
        var manager = new SceneObject("GUI").AddComponent<GUIManager>();
        run.Step();
        var cg = manager.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, cg.Alpha);
        // Alpha 0 hides the interface only from view; it still takes input.
        Assert.True(cg.Interactable);
        Assert.True(cg.BlocksRaycasts);

        cfg.GuiVisible = true;
        // Capture begins after the setup, so the list compared below should hold the handler's own
        // message and nothing else.
        Log.StartCapture();
        cfg.OnGuiVisibleValueChanged();
        Assert.Equal(1f, cg.Alpha);
        Assert.Equal(new[] { "OnGuiVisibleValueChanged" }, Log.CapturedMessages());
    }
}
