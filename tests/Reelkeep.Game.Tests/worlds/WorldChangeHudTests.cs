/*
 * Loads a save that is due for a world change, starts the level with a key press and inspects the
 * collected UI draw items after each frame. Visible pick counts and card values are compared with
 * what the game state gives in that same frame, so a stale text fails at once. Tallies gathered in
 * the loop are checked after it, to prove that the bar was hidden and shown and that off-column
 * cards were really compared.
 */
using System.Globalization;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;
using Reelkeep.Game.Tests.Flow;

namespace Reelkeep.Game.Tests.Worlds;

/// <summary>What the HUD draws, frame by frame, from the press that starts a world change to the first offers after it.</summary>
public class WorldChangeHudTests
{
    [Fact]
    public void A_world_change_never_draws_the_last_worlds_counts_or_values_and_hides_the_health_bar_while_it_lasts()
    {
        // The fourth level, not yet changed into the second world, with picks of the first world to be reset.
        var save = new PlayerProgress
        {
            Level = 3,
            tutorialDone = true,
            coins = 57,
            RangeUpgades = 2,
            FirerateUpgades = 3,
            DamageUpgades = 4,
            TowersUpgrades = 2,
            MultishotUpgades = 1,
            HealthUpgades = 1,
            MaxHealthUpgrades = 1,
        };
        using var f = new FlowScene(save);
        var hud = f.Gui.Hud;
        // One slot for each of the seven upgrade kinds the save holds; the number of picks in a
        // kind does not matter.
        Assert.Equal(7, hud.VisibleSlots);

        var items = new List<UIDrawItem>();
        int stripValuesSeen = 0, framesBarHidden = 0, framesBarShown = 0;
        // Negative means gameplay has not begun; afterwards it holds the game time of the first
        // gameplay frame.
        double gameplayAt = -1;
        Input.PressKey(KeyCode.Space);
        for (int frame = 0; frame < 400; frame++)
        {
            f.Run.Step();
            if (frame == 0)
            {
                // The key is down for a single step, and that step alone must take the game out of
                // the menu.
                Input.ReleaseKey(KeyCode.Space);
                Assert.Equal(GameState.PreGameplay, f.Game.GameState);
            }

            if (gameplayAt < 0 && f.Game.GameState == GameState.Gameplay)
            {
                gameplayAt = Time.GameTime;
            }

            // Past the level's first spin (about 1.5 s), before the first enemies reach the castle.
            if (gameplayAt >= 0 && Time.GameTime - gameplayAt > 2.0)
            {
                break;
            }

            items.Clear();
            UITree.CollectAll(items);
            // Stays 0 when the health text is not drawn or is skipped as invisible, so a missing
            // text counts as a hidden bar.
            float hpAlpha = 0f;
            foreach (var item in items)
            {
                if (item.Color.A <= 0.01f || (item.Clipped && Area(item.Rect.Intersect(item.Clip)) <= 0f))
                {
                    continue;
                }

                var g = item.Graphic;
                if (ReferenceEquals(g, hud.CastleHPText))
                {
                    hpAlpha = item.Color.A;
                }

                foreach (var slot in hud.allSkillSlots)
                {
                    if (ReferenceEquals(g, slot.CountText))
                    {
                        Assert.True(
                            slot.CountText!.Value == f.Progress.UpgradeCount(slot.SkillType).ToString(CultureInfo.InvariantCulture),
                            $"frame {frame}: the {slot.SkillType} slot shows {slot.CountText.Value} picks, the progress holds {f.Progress.UpgradeCount(slot.SkillType)}");
                    }
                }

                foreach (var card in hud.AllSkillButtons)
                {
                    if (ReferenceEquals(g, card.EffectText) && card.currentSkill != null)
                    {
                        // Worked out again each frame from the current state, so a card still
                        // showing a value from before the reset fails.
                        string expected = hud.EffectOf(card.currentSkill).ValueText;
                        Assert.True(card.EffectText!.Chars.ToString() == expected, $"frame {frame}: a {card.currentSkill.Name} card reads \"{card.EffectText.Chars.ToString()}\", a pick now gives \"{expected}\"");
                        // Cards outside the columns are compared as well; the tally shows that
                        // some were seen.
                        if (!f.Gui.Columns.Contains(card))
                        {
                            stripValuesSeen++;
                        }
                    }
                }
            }

            // Hidden frames count only during PreGameplay and shown frames only outside it.
            if (f.Game.GameState == GameState.PreGameplay)
            {
                framesBarHidden += hpAlpha <= 0.01f ? 1 : 0;
            }
            else
            {
                framesBarShown += hpAlpha > 0.01f ? 1 : 0;
            }
        }

        Assert.True(gameplayAt >= 0, "the level did not start");
        Assert.Equal(1, f.Progress.currentEnviro);
        Assert.True(framesBarHidden > 60, $"the health bar was hidden for {framesBarHidden} frames of the change");
        Assert.True(framesBarShown > 30, "the health bar came back for the level");
        Assert.True(stripValuesSeen > 0, "the first spin scrolled no card past the window");
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Clamps each side before multiplying: a rectangle of -2 by -3 would otherwise give 6 and pass
    /// as visible, but here gives 0.
    /// </summary>
    private static float Area(Rect r) => Math.Max(r.Width, 0f) * Math.Max(r.Height, 0f);
}
