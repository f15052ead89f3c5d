/*
 * Opens the pause popup in a real scene and compares the on-screen rectangles of the sound keys
 * line, the card around it and the three buttons. It then presses M to see that the key works
 * while the level stays paused.
 */
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Flow;

public class PauseKeysLineTests
{
    [Fact]
    public void The_pause_popup_names_the_sound_keys_inside_its_card_clear_of_its_buttons_and_they_work_there()
    {
        using var f = new FlowScene();
        f.StartPlay();
        f.Press(KeyCode.P);
        f.Settle();
        var pause = f.Gui.Panels[PanelNameID.Pause];
        var texts = new List<Text>();
        pause.GetComponentsInChildren(texts, false);
        // Single makes the test fail unless exactly one active text in the popup carries this
        // line.
        var line = texts.Single(t => t.Value == GuiBuilder.KeysLine).RectTransform!.WorldRect;
        var rects = new List<RectTransform>();
        pause.GetComponentsInChildren(rects, false);
        var card = rects.First(r => r.SceneObject.Name == "Card").WorldRect;
        Assert.True(line.X >= card.X && line.Y >= card.Y && line.X + line.Width <= card.X + card.Width && line.Y + line.Height <= card.Y + card.Height,
            $"the keys line {line} leaves the card {card}");
        foreach (var b in new[] { f.Gui.ResumeButton, f.Gui.PauseMenuButton, f.Gui.PauseQuitButton })
        {
            var r = b.GetComponent<RectTransform>()!.WorldRect;
            // Two rectangles overlap only if they cross on both axes. The comparisons are strict,
            // so a button ending at 50 and a line starting at 50 merely touch and pass.
            Assert.False(r.X < line.X + line.Width && line.X < r.X + r.Width && r.Y < line.Y + line.Height && line.Y < r.Y + r.Height,
                $"the keys line overlaps {b.SceneObject.Name}");
        }

        // What it names works under the popup: M turns the music off, and the level stays paused.
        bool music = AudioSettings.MusicOn;
        f.Press(KeyCode.M);
        Assert.Equal(!music, AudioSettings.MusicOn);
        Assert.Equal(new[] { PanelNameID.Pause }, f.Shown);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(f.Errors);
    }
}
