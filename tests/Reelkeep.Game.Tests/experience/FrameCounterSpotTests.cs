/*
 * Plays through the menu, settings, play, pause and lost screens at several window sizes and
 * interface scales, checking on each that the frame counter's spot is large enough, inside the
 * window and clear of drawn items. Press moves between screens and waits for the next one's
 * button, then Check compares the spot with what the canvas collects. IsUnder decides whether an
 * item belongs to the HUD.
 */
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

public class FrameCounterSpotTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 0.8f)]
    [InlineData(300, 500, 1f)]
    [InlineData(300, 500, 0.8f)]
    [InlineData(760, 1000, 0.9f)]
    [InlineData(1000, 1000, 1.5f)]
    [InlineData(1200, 700, 1f)]
    [InlineData(1200, 700, 1.5f)]
    [InlineData(1200, 450, 1.25f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_frame_counter_s_spot_covers_nothing_drawn_on_any_screen(int width, int height, float uiScale)
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        Screen.Width = width;
        Screen.Height = height;
        GuiSettings.UiScale = uiScale;
        // With the tutorial done, the first-level hint stays hidden and doesn't add its text to
        // the play screen.
        var g = new RealGame(run, p => p.tutorialDone = true);
        var spot = new FrameCounterSpot(g.Gui);
        var hud = g.Gui.Panels[PanelNameID.Gameplay].SceneObject;
        // Room for the line at 12 px, "60 fps  16.7 ms (max 18.2)" with its backing, where the window is not tiny.
        var least = Math.Min(width, height) >= 540 ? new Vector2(130f, 17.4f) : new Vector2(40f, 5f);

        // The flag is the expected InCorner: true on the menu and settings, false once a level has
        // started, including its pause and lost screens.
        Check("menu", true);
        Press(g.Gui.SettingsButton, g.Gui.SettingsCloseButton);
        Check("settings", true);
        Press(g.Gui.SettingsCloseButton, g.Gui.TapToStart);

        g.StartLevel();
        g.PickAny();
        Check("play", false);
        Press(g.Gui.PauseButton, g.Gui.ResumeButton);
        Check("pause", false);
        Press(g.Gui.ResumeButton, g.Gui.PauseButton);
        g.Game.OnLevelLose();
        Assert.True(run.RunUntil(() => RealGame.Reachable(g.Gui.RestartButton), 5f));
        Check("lost", false);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));

        // Waiting for the target before the click and for the next button after it keeps Check
        // from measuring a screen that hasn't opened yet.
        void Press(Button button, Button next)
        {
            Assert.True(run.RunUntil(() => RealGame.Reachable(button), 3f), button.SceneObject.Name);
            g.Click(button);
            Assert.True(run.RunUntil(() => RealGame.Reachable(next), 3f), next.SceneObject.Name);
        }

        void Check(string screen, bool corner)
        {
            run.Step();
            Assert.Equal(corner, spot.InCorner);
            var at = spot.Current();
            Assert.True(at.Width >= least.X && at.Height >= least.Y, $"{screen}: spot {at}");
            Assert.True(at.X >= 0f && at.Y >= 0f && at.XMax <= width && at.YMax <= height, $"{screen}: spot {at} off the window");
            var items = new List<UIDrawItem>();
            g.Gui.Canvas.Collect(items);
            foreach (var item in items)
            {
                // A clipped item counts only by its visible part, so content scrolled or cut out
                // of view can't cause a false overlap.
                var r = item.Clipped ? item.Rect.Intersect(item.Clip) : item.Rect;
                // Shades and bands across the whole window lie under everything, and a popup's card is only the
                // ground of its controls; every button, every text and, in play, all of the HUD count.
                bool counts = item.Graphic is Text || item.Graphic.SceneObject.GetComponentInParent<Button>() != null
                    || IsUnder(item.Graphic.SceneObject, hud);
                // Skips nearly transparent items, empty rectangles and anything at least 95% of
                // the window wide, which is 513 px in a 540 px window.
                if (!counts || item.Color.A < 0.02f || r.Width <= 0f || r.Height <= 0f || r.Width >= width * 0.95f)
                {
                    continue;
                }

                // Strict comparisons let the spot touch an item's edge without counting as
                // covering it.
                bool overlaps = r.X < at.XMax && at.X < r.XMax && r.Y < at.YMax && at.Y < r.YMax;
                Assert.False(overlaps, $"{screen}: the spot {at} covers {item.Graphic.SceneObject.Name} at {r}");
            }
        }
    }

    /// <summary>
    /// Walks up the parents starting from the object itself, so the root counts as being under
    /// itself.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
            {
                return true;
            }
        }

        return false;
    }
}
