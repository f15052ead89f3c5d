/*
 * Runs the built interface and the whole game scene the way a player would, through settings
 * handlers, key presses and button clicks. The settings test follows a choice from its handler to
 * the stored preference, the label and the canvas. The two level tests build GameScene, start a
 * level, pause it and then either resume it or leave for the menu. Panels fade and input can be
 * locked meanwhile, so these tests wait with RunUntil for each state before sending the next
 * input.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Gui;

public class ScreensTests
{
    /// <summary>
    /// Holds the key down for one stepped frame. The release is not stepped, so the game first sees
    /// it in the caller's next frame.
    /// </summary>
    private static void Press(HeadlessRunner run, KeyCode key)
    {
        Input.PressKey(key);
        run.Step();
        Input.ReleaseKey(key);
    }

    [Fact]
    public void Settings_toggles_are_stored_as_preferences_and_the_scale_reaches_the_canvas()
    {
        using var run = new HeadlessRunner();
        PanelFixture.Config();
        Reelkeep.Game.Tests.Core.BareGame.Configure();
        var gui = GuiBuilder.Build();
        run.Step();
        var s = gui.Settings;
        Assert.Equal("Damage numbers: on", s.DamageNumbersText!.Value);
        var seen = new List<bool>();
        GuiSettings.Display.Changed += () => seen.Add(GuiSettings.Display.Fullscreen);

        s.UI_OnToggleDamageNumbers();
        s.UI_OnToggleFullscreen();
        s.UI_OnCycleUiScale();

        // The host hears of the fullscreen choice, and of nothing else.
        Assert.Equal(new[] { true }, seen);

        // Each fallback passed here differs from the expected value, so a preference that was
        // never stored would fail the check.
        Assert.Equal(0, Preferences.GetInt(GuiSettings.DamageNumbersKey, 1));
        Assert.Equal(1, Preferences.GetInt(GuiSettings.FullscreenKey, 0));
        Assert.Equal(0.9f, Preferences.GetFloat(GuiSettings.UiScaleKey, 1f));
        Assert.Equal(("Damage numbers: off", "Fullscreen: on", "UI scale: 90%"), (s.DamageNumbersText.Value, s.FullscreenText!.Value, s.UiScaleText!.Value));
        Assert.Equal(0.9f, gui.Canvas.ScaleMultiplier);
        // The factor is the 0.9 multiplier times 0.5, the share that comes from the canvas itself
        // in this run.
        Assert.Equal(0.45f, gui.Canvas.ScaleFactor, 4);

        // A later start reads the stored scale; the cycle wraps round to full size.
        var again = GuiBuilder.Build();
        Assert.Equal(0.9f, again.Canvas.ScaleMultiplier);
        again.Settings.UI_OnCycleUiScale();
        again.Settings.UI_OnCycleUiScale();
        Assert.Equal(1f, GuiSettings.UiScale);

        // A fresh run starts with no listeners of the last one.
        using var next = new HeadlessRunner();
        GuiSettings.Display.Fullscreen = false;
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Keyboard_starts_the_level_pauses_and_resumes_it()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var scene = GameScene.Build();
        var gui = scene.Gui;
        var game = GameManager.instance;
        run.Step(2);

        Press(run, KeyCode.Space);
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 2f));
        // A visible panel is not enough: the event system may still be locked after the change of
        // panel, and the pause key is sent only once both are ready.
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.Gameplay].IsPanelActiveAndVIsible() && gui.EventSystem.Enabled, 2f));
        run.StepSeconds(0.5f);

        Press(run, KeyCode.P);
        // The freeze does not come with the key press itself, so the test waits for it. From then
        // on only real time moves, which the equal GameTime readings a second apart confirm.
        Assert.True(run.RunUntil(() => Time.TimeScale == 0f, 2f));
        var pause = gui.Panels[PanelNameID.Pause];
        Assert.True(pause.isPanelVisible);
        Assert.False(gui.Panels[PanelNameID.Gameplay].isPanelVisible);
        double frozen = Time.GameTime;
        run.StepSeconds(1f);
        Assert.Equal(frozen, Time.GameTime);

        Press(run, KeyCode.Enter);
        // Time is running again within the single frame of the key press, while the panels still
        // need their fades to finish.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.Gameplay].isPanelVisible && !pause.isPanelVisible, 2f));
        Assert.Equal(GameState.Gameplay, game.GameState);
        // Resuming opens Gameplay through the history and so adds it a second time. The pause
        // popup leaves no entry.
        Assert.Equal(new[] { PanelNameID.Menu, PanelNameID.Gameplay, PanelNameID.Gameplay }, gui.System.panelHistory);

        // While paused the back key resumes rather than stepping back through the history.
        run.StepSeconds(1f);
        Press(run, KeyCode.P);
        Assert.True(run.RunUntil(() => Time.TimeScale == 0f, 2f));
        // Like a click on Resume, the key waits until the popup takes input.
        Assert.True(run.RunUntil(() => pause.TakesInput, 2f));
        Press(run, KeyCode.Escape);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(run.RunUntil(() => gui.Panels[PanelNameID.Gameplay].isPanelVisible && !pause.isPanelVisible, 2f));
        Assert.False(gui.Panels[PanelNameID.Menu].isPanelVisible);
        // The second resume adds one more Gameplay to the three entries, whereas a step back would
        // have removed one.
        Assert.Equal(4, gui.System.panelHistory.Count);
    }

    [Fact]
    public void Leaving_a_paused_level_for_the_menu_clears_it_and_the_next_start_plays_a_fresh_one()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Resources.Root = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var scene = GameScene.Build();
        var gui = scene.Gui;
        var game = GameManager.instance;
        run.Step(2);
        game.StartLevel();
        // Waits for living enemies so that leaving the level has something to clear, and for the
        // pause button so that the click is accepted.
        Assert.True(run.RunUntil(() => WaveManager.instance.AliveEnemies.Count > 0 && gui.PauseButton.IsInteractable(), 30f));

        gui.PauseButton.Click();
        // The popup's buttons respond only after it starts to take input, so clicking at once
        // would do nothing.
        Assert.True(run.RunUntil(() => gui.PauseMenuButton.IsInteractable(), 2f));
        gui.PauseMenuButton.Click();
        Assert.True(run.RunUntil(() => game.GameState == GameState.Menu && gui.Panels[PanelNameID.Menu].isPanelVisible, 2f));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(WaveManager.instance.AliveEnemies);
        Assert.False(gui.Panels[PanelNameID.Pause].isPanelVisible);

        // Nothing of the abandoned level turns up later, not even a loss.
        run.StepSeconds(20f);
        Assert.Equal(GameState.Menu, game.GameState);
        Assert.Empty(WaveManager.instance.AliveEnemies);
        Assert.Equal(0, game.Progress.Level);

        // Level 0 is in the first world, which is already shown: the new start waits for no world change.
        Assert.True(gui.TapToStart.Click());
        // The one second limit is the actual check here: a start that waited for a world change
        // would overrun it.
        Assert.True(run.RunUntil(() => game.GameState == GameState.Gameplay, 1f));
    }
}
