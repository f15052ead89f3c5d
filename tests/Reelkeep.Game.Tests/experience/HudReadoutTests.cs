using System.Numerics;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

public class HudReadoutTests
{
    [Fact]
    public void The_health_bar_shows_its_hit_points_and_a_slot_under_the_pointer_or_clicked_shows_its_value()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        var g = new RealGame(run, p => p.DamageUpgades = 2);
        g.StartLevel();
        var castle = g.Scene.Castle;
        Assert.Equal($"{castle.CurrentMaxHP} / {castle.CurrentMaxHP}", g.Hud.CastleHPText!.Value);
        castle.TakeDamage(57);
        // The numbers move at once while the bar drains toward them.
        Assert.Equal($"{castle.CurrentMaxHP - 57} / {castle.CurrentMaxHP}", g.Hud.CastleHPText.Value);

        var info = g.Hud.SceneObject.GetComponentInChildren<GUIInventoryInfo>(includeInactive: true)!;
        var slot = g.Hud.allSkillSlots[0];
        Assert.Equal(SkillType.Damage, slot.SkillType);
        run.Step();
        Assert.False(info.InfoRoot!.ActiveSelf);

        var c = slot.GetComponent<RectTransform>()!.WorldRect.Center;
        var over = new Vector2(c.X, Screen.Height - c.Y);
        Input.SetPointer(over, false);
        run.Step(2);
        Assert.True(info.InfoRoot.ActiveSelf);
        Assert.Equal($"Damage {SkillManager.instance.CurrentDamage}", info.InfoText!.Value);
        Assert.Equal("2", slot.CountText!.Value);

        // Moving away hides it; a click keeps it up until the slot is clicked again.
        Input.SetPointer(new Vector2(5, 5), false);
        run.Step(2);
        Assert.False(info.InfoRoot.ActiveSelf);
        g.Click(slot.SlotButton!);
        Input.SetPointer(new Vector2(5, 5), false);
        run.Step(2);
        Assert.True(info.InfoRoot.ActiveSelf);
        g.Click(slot.SlotButton!);
        Input.SetPointer(new Vector2(5, 5), false);
        run.Step(2);
        Assert.False(info.InfoRoot.ActiveSelf);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    [Fact]
    public void In_play_tab_and_the_arrows_walk_the_slots_with_a_ring_and_each_line_names_the_skill_as_its_card_does()
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Log.StartCapture();
        var types = new[] { SkillType.Range, SkillType.Firerate, SkillType.Damage, SkillType.Towers, SkillType.Multishot, SkillType.FrontArrow, SkillType.Health, SkillType.MaxHealth };
        var g = new RealGame(run, p =>
        {
            foreach (var t in types)
            {
                RealGame.SetCounter(p, t, 1);
            }
        });
        var info = g.Hud.SceneObject.GetComponentInChildren<GUIInventoryInfo>(includeInactive: true)!;
        var slots = g.Hud.allSkillSlots;

        // Outside a level the keys leave the inventory alone.
        Press(run, KeyCode.Tab);
        Assert.Null(info.Selected);

        g.StartLevel();
        Input.SetPointer(new Vector2(2, 2), false);
        Assert.Equal(types.Length, g.Hud.VisibleSlots);
        var card = g.Gui.Columns[0];
        int atLimit = 0;
        for (int i = 0; i < types.Length; i++)
        {
            Press(run, KeyCode.Tab);
            Assert.Same(slots[i], info.Selected);
            Assert.True(info.InfoRoot!.ActiveSelf);
            Assert.Equal(Enumerable.Range(0, types.Length).Select(k => k == i), info.Rings.Select(r => r.ActiveSelf).Take(types.Length));

            // One name for the skill: its card's, its slot line's and the summary's are the skill's own.
            var skill = RealGame.AssetOf(slots[i].SkillType);
            card.SetButton(skill);
            Assert.Equal(skill.Name, card.SkillNameText!.Value);
            var effect = g.Hud.EffectOf(skill);
            Assert.Equal(skill.Name + " " + effect.Current + (effect.AtLimit ? " (at limit)" : ""), info.InfoText!.Value);
            atLimit += effect.AtLimit ? 1 : 0;
        }

        // A skill picked as often as it may be says so on its line too, as its card does (one pick is the most of some).
        Assert.True(atLimit > 0, "no skill was at its limit after one pick");

        // One step past the last slot chooses none; back from there is the last one, Up and Left go back too.
        Press(run, KeyCode.Right);
        Assert.Null(info.Selected);
        Assert.False(info.InfoRoot!.ActiveSelf);
        Assert.DoesNotContain(info.Rings, r => r.ActiveSelf);
        Input.PressKey(KeyCode.Shift);
        Press(run, KeyCode.Tab);
        Input.ReleaseKey(KeyCode.Shift);
        Assert.Same(slots[^1], info.Selected);
        Press(run, KeyCode.Up);
        Press(run, KeyCode.Left);
        Assert.Same(slots[^3], info.Selected);
        Press(run, KeyCode.Down);
        Assert.Same(slots[^2], info.Selected);

        // Paused, the keys belong to the popup; a click on the chosen slot clears it and its ring.
        Press(run, KeyCode.P);
        Assert.True(run.RunUntil(() => RealGame.Reachable(g.Gui.ResumeButton), 3f));
        Press(run, KeyCode.Tab);
        Assert.Same(slots[^2], info.Selected);
        Input.PressKey(KeyCode.Shift);
        Press(run, KeyCode.Tab);
        Input.ReleaseKey(KeyCode.Shift);
        Press(run, KeyCode.P);
        Assert.True(run.RunUntil(() => RealGame.Reachable(slots[^2].SlotButton!), 3f));
        Assert.True(info.Rings[types.Length - 2].ActiveSelf);
        g.Click(slots[^2].SlotButton!);
        Input.SetPointer(new Vector2(2, 2), false);
        run.Step(2);
        Assert.Null(info.Selected);
        Assert.DoesNotContain(info.Rings, r => r.ActiveSelf);
        Assert.Empty(Log.CapturedMessages(LogLevel.Error));
    }

    private static void Press(HeadlessRunner run, KeyCode key)
    {
        Input.PressKey(key);
        run.Step();
        Input.ReleaseKey(key);
        run.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 500)]
    [InlineData(1200, 450)]
    [InlineData(1200, 700)]
    public void The_coin_counter_scales_with_the_interface_and_coins_land_on_it(int width, int height)
    {
        using var run = new HeadlessRunner(frameTime: 1f / 30f);
        Screen.Width = width;
        Screen.Height = height;
        var g = new RealGame(run);
        g.StartLevel();
        var icon = g.Hud.CoinTarget!;
        var rect = icon.WorldRect;
        var bar = g.Hud.CastleHPFill!.GetComponent<RectTransform>()!.WorldRect;

        // Beside the health bar at the size of the rest of the HUD: never mid-field, never twice as big.
        float scale = g.Gui.Canvas.ScaleFactor;
        Assert.Equal(112f * scale, rect.Width, 1);
        Assert.InRange(rect.Center.X, width * 0.5f, width);
        Assert.InRange(rect.Center.Y, bar.Y, bar.Y + bar.Height * 2f);
        Assert.True(rect.X > bar.X + bar.Width);

        int coins = g.Progress.coins;
        g.Hud.AddCoinOnPosition(Vector3.Zero);
        // The flight ends on the icon's centre (in pixels from the screen's centre).
        Assert.Equal(rect.Center.X - width * 0.5f, g.Hud.CoinEndPos.X, 2);
        Assert.Equal(rect.Center.Y - height * 0.5f, g.Hud.CoinEndPos.Y, 2);
        run.StepSeconds(0.3f + GUIConfiguration.instance.CoinAnimTime + 0.1f);
        Assert.Equal(coins + 1, g.Progress.coins);
    }
}
