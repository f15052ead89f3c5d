/*
 * Walks one game through menu, settings, HUD, pause, lose and win in a given window size and
 * interface scale, checking the layout at each stop. The local function Check does the shared
 * work: it tests a screen's buttons against the window, the click lookup and the overlays, using
 * Inside and Overlap. The screens must come in this order, since each is reached by clicks or game
 * calls from the one before, and each wait ends only when the next control can be used. Rectangles
 * have y growing upwards, while the pointer has y growing downwards.
 */
using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

/// <summary>
/// Every screen of the real game, on the windows a player has, with a save notice on show the whole time: each
/// control lies inside the window where a click reaches it, the notice band hides none of them, and the
/// first-time hint sits over the reels with the castle and its towers in view.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Has to fit inside the notice band at each size and scale in Windows, which the test checks
    /// before it visits any screen.
    /// </summary>
    private const string LongNotice =
        "Progress could not be saved: Access to the path '/home/player/.local/share/Reelkeep/rkpp.tmp' is denied.";

    /// <summary>
    /// Window width and height in pixels, then the interface scale.
    /// </summary>
    public static TheoryData<int, int, float> Windows() => new()
    {
        { 540, 960, 1f },
        { 300, 500, 1f },
        { 1200, 700, 1f },
        { 1200, 700, 1.5f },
        { 1200, 450, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_keeps_its_controls_in_the_window_and_clear_of_the_notice_band_and_the_hint(int width, int height, float uiScale)
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        (Screen.Width, Screen.Height) = (width, height);
        // Size and scale are set before the game is built, so its first frames are already laid
        // out for them.
        Authoring.GuiSettings.UiScale = uiScale;
        var g = new RealGame(run);
        var gui = g.Gui;
        var notice = gui.Notice!;
        // Set before posting so that the notice outlasts the whole walk; if it expired, the later
        // checks against the band would prove nothing.
        notice.ShowSeconds = 1e6f;
        PlayerNotices.Post(LongNotice);
        run.Step(2);
        Assert.Equal(LongNotice, notice.Showing);
        var band = notice.Band!.GetComponent<RectTransform>()!;
        var noticeText = notice.NoticeText!;
        Assert.True(noticeText.PreferredSize.Y <= noticeText.RectTransform!.Size.Y + 0.5f, $"the notice needs {noticeText.PreferredSize.Y} of {noticeText.RectTransform.Size.Y}");

        // Rectangles are read afresh on each call, as the layout may differ between screens. The
        // notice band is always among the overlays, so callers pass only extra ones.
        void Check(string screen, IEnumerable<Button> controls, params RectTransform[] overlays)
        {
            Assert.True(Inside(band.WorldRect), $"{screen}: the notice band leaves the window at {band.WorldRect}");
            foreach (var button in controls)
            {
                var r = button.GetComponent<RectTransform>()!.WorldRect;
                string name = screen + " " + button.SceneObject.Name;
                Assert.True(Inside(r), $"{name} is not wholly in the {width} × {height} window: {r}");
                // Whether a click there reaches it (an offer still loading is not interactable yet, but it is there).
                var c = r.Center;
                // Flips y for the pointer: in a 960 px high window a centre at y = 100 is clicked
                // at 860. A different button on top, or none found, fails the reference
                // comparison.
                Assert.True(ReferenceEquals(EventSystem.ButtonAtPointer(new Vector2(c.X, height - c.Y)), button), $"{name} is out of a click's reach");
                foreach (var over in overlays.Prepend(band))
                {
                    Assert.False(Overlap(over.WorldRect, r), $"{over.SceneObject.Name} covers {name}");
                }
            }
        }

        Check("menu", [gui.TapToStart, gui.SettingsButton, gui.MenuQuitButton]);
        var rects = new List<RectTransform>();
        gui.Panels[PanelNameID.Menu].SceneObject.GetComponentsInChildren(rects);
        var title = rects.Single(r => r.SceneObject.Name == "TitleBand").WorldRect;
        // Half a pixel of slack at either side absorbs rounding.
        Assert.True(title.X <= 0.5f && title.X + title.Width >= width - 0.5f, $"the title band {title} does not span the {width} px window");

        g.Click(gui.SettingsButton);
        // Waits until the close button can really be clicked, because a screen still fading can
        // block the pointer.
        Assert.True(run.RunUntil(() => RealGame.Reachable(gui.SettingsCloseButton), 3f));
        // Takes the buttons from the panel itself instead of naming them, so one added to the
        // settings is checked as well.
        Check("settings", Buttons(gui.Panels[PanelNameID.Settings].SceneObject));
        g.Click(gui.SettingsCloseButton);
        Assert.True(run.RunUntil(() => RealGame.Reachable(gui.TapToStart), 3f));

        g.StartLevel();
        var hint = g.Hud.SceneObject.GetComponentInChildren<GUITutorialHint>(includeInactive: true)!;
        Assert.True(hint.IsShown);
        var hintRt = hint.HintRoot!.GetComponent<RectTransform>()!;
        var speed = g.Hud.SceneObject.GetComponentInChildren<GUISpeedController>(includeInactive: true)!.GetComponent<Button>()!;
        var reels = gui.Columns.Select(c => c.GetComponent<Button>()!).ToList();
        // The hint is passed as an overlay here, so it must leave the reels, the speed button and
        // the pause button uncovered.
        Check("HUD", reels.Prepend(speed).Prepend(gui.PauseButton), hintRt);

        // The hint points at the reels from just over them, and the castle and every tower stay in view.
        var h = hintRt.WorldRect;
        var machine = gui.SlotMachine.GetComponent<RectTransform>()!.WorldRect;
        // The gap runs from the top of the reels to the bottom of the hint: at most 3 % of the
        // height, 28.8 px in a 960 px window. A negative gap would mean they overlap.
        Assert.InRange(h.Y - (machine.Y + machine.Height), 0f, 0.03f * height);
        Assert.True(h.X < machine.X + machine.Width && machine.X < h.X + h.Width, $"the hint {h} is not over the reels {machine}");
        Assert.True(Inside(h), $"the hint leaves the window: {h}");
        var towers = new List<TowerAttack>();
        SceneObject.FindObjectsOfType(towers);
        Assert.NotEmpty(towers);
        var camera = g.Scene.Camera;
        // The castle is represented by two points, the origin and one 4 units above it, next to
        // the position of each tower.
        foreach (var at in towers.Select(t => t.Transform.Position).Append(Vector3.Zero).Append(new Vector3(0, 4f, 0)))
        {
            var p = camera.WorldToPointerPoint(at);
            // The camera answers in pointer coordinates, so y is flipped back to compare with the
            // rectangles.
            var onScreen = new Vector2(p.X, height - p.Y);
            // A rectangle of zero size turns Inside into a test of a single point.
            Assert.True(Inside(new Rect(onScreen.X, onScreen.Y, 0, 0)), $"{at} is out of the window at {onScreen}");
            Assert.False(h.Contains(onScreen) || band.WorldRect.Contains(onScreen), $"{at} is hidden at {onScreen}");
        }

        g.Click(gui.PauseButton);
        Assert.True(run.RunUntil(() => RealGame.Reachable(gui.ResumeButton), 3f));
        Check("pause", [gui.ResumeButton, gui.PauseMenuButton, gui.PauseQuitButton]);
        g.Click(gui.ResumeButton);
        // Waits for time to run again as well as for the state, so the loss below happens in a
        // level that is no longer paused.
        Assert.True(run.RunUntil(() => g.Game.GameState == GameState.Gameplay && Time.TimeScale > 0f, 3f));

        g.Game.OnLevelLose();
        Assert.True(run.RunUntil(() => RealGame.Reachable(gui.RestartButton), 5f));
        Check("lose", [gui.RestartButton, gui.LoseMenuButton, gui.LoseQuitButton]);
        // Restart clicks the button and returns once the new reels have stopped, so the win is
        // declared in a running level.
        g.Restart();
        g.Game.OnLevelWin();
        Assert.True(run.RunUntil(() => RealGame.Reachable(gui.ContinueButton), 5f));
        Check("win", [gui.ContinueButton, gui.WinMenuButton, gui.WinQuitButton]);

        // Confirms that the same notice was still showing at the last screen.
        Assert.Equal(LongNotice, notice.Showing);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    /// <summary>
    /// Edges may lie up to half a pixel outside: in a 540 px window a right edge at 540.5 passes
    /// and one at 541 fails.
    /// </summary>
    private static bool Inside(Rect r) =>
        r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= Screen.Width + 0.5f && r.Y + r.Height <= Screen.Height + 0.5f;

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at x = 100 does not overlap one starting
    /// there.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static List<Button> Buttons(SceneObject root)
    {
        var all = new List<Button>();
        root.GetComponentsInChildren(all);
        return all;
    }
}
