/*
 * Checks the gameplay HUD built by HudFixture: the skill inventory, the flying coins, the coin
 * counter and the castle health bar. Progress and configuration values that the HUD reads when it
 * starts have to be set before the fixture is made, since its constructor builds the interface and
 * runs the first second. The tests then call the HUD as the game would and step time to catch
 * values partway through a movement.
 */
using System.Numerics;
using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Gui;

public class HudTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Reads only the first VisibleSlots entries, because allSkillSlots also holds slots that are
    /// not in use. Two skills give text such as "Damage:2,Health:3".
    /// </summary>
    private static string Slots(GUIGameplayController hud) => string.Join(",",
        hud.allSkillSlots.Take(hud.VisibleSlots).Select(s => $"{s.SkillType}:{s.CountText!.Value}"));

    [Fact]
    public void Inventory_shows_saved_picks_in_fixed_order_then_counts_new_and_existing_and_clears()
    {
        using var run = new HeadlessRunner();
        var p = GameManager.instance.Progress;
        // Saved counts go in before the fixture, as the HUD turns them into slots while it starts.
        p.HealthUpgades = 3;
        p.DamageUpgades = 2;
        p.RangeUpgades = 0;
        var f = new HudFixture(run);
        var hud = f.Hud;

        // Saved counts in the fixed order (range, fire rate, damage, ... health); a count of 0 makes no slot.
        Assert.Equal("Damage:2,Health:3", Slots(hud));
        Assert.Equal(2, hud.allSkillSlots.Count(s => s.SceneObject.ActiveSelf));

        hud.AddSkillToInventory(f.Skills['C']);
        hud.AddSkillToInventory(f.Skills['B']);
        // C is Damage, which has a slot, so its count rises from 2 to 3. B is Firerate, which has
        // none, so it takes the next slot at the end; the fixed order applies to saved picks only.
        Assert.Equal("Damage:3,Health:3,Firerate:1", Slots(hud));
        Assert.Same(f.Skills['B'].SkillIcon, hud.allSkillSlots[2].SkillIcon!.Sprite);

        hud.ClearSkillInventory();
        Assert.Equal(0, hud.VisibleSlots);
        Assert.All(hud.allSkillSlots, s => Assert.False(s.SceneObject.ActiveSelf));
        // Clearing only deactivates the slots, so this pick starts again at index 0 and must
        // switch that slot back on.
        hud.AddSkillToInventory(f.Skills['A']);
        Assert.Equal("Range:1", Slots(hud));
        Assert.True(hud.allSkillSlots[0].SceneObject.ActiveSelf);
    }

    private static (HudFixture F, RectTransform Holder) CoinScene(HeadlessRunner run, int coins = 0)
    {
        GameManager.instance.Progress.coins = coins;
        var cam = new SceneObject("Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        AssetsConfiguration.instance = new AssetsConfiguration { UICoinTemplate = ContentTemplates.UICoin() };
        GUIConfiguration.instance.CoinAnimTime = 1f;
        var f = new HudFixture(run);
        return (f, f.Hud.CoinsHolderPanel!);
    }

    [Fact]
    public void A_coin_hops_flies_to_the_counter_and_counts_only_on_arrival()
    {
        using var run = new HeadlessRunner();
        var (f, holder) = CoinScene(run, coins: 7);
        var progress = GameManager.instance.Progress;
        Assert.Equal(new Vector2(270 - 150, 480 - 150), f.Hud.CoinEndPos);

        // The world origin is at the screen centre for this camera.
        f.Hud.AddCoinOnPosition(Vector3.Zero);
        // The newest coin is the last child of the holder.
        var coin = holder.Transform.GetChild(holder.Transform.ChildCount - 1).SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, coin.AnchoredPosition);

        run.StepSeconds(0.3f + Frame);
        // After the 0.3 s hop the coin is about 50 units straight up, with the flight still ahead
        // and the counter unchanged.
        Assert.Equal(0f, coin.AnchoredPosition.X, 3);
        Assert.InRange(coin.AnchoredPosition.Y, 49f, 51f);
        Assert.Equal("7", f.Hud.CoinsText!.Value);

        // About 1.2 s have now passed of the 1.3 s that hop and flight take together, so the coin
        // must not be counted yet.
        run.StepSeconds(0.9f);
        Assert.Equal(7, progress.coins);
        Assert.Equal("7", f.Hud.CoinsText.Value);

        run.StepSeconds(0.1f + Frame);
        Assert.Equal(f.Hud.CoinEndPos, coin.AnchoredPosition);
        Assert.Equal(8, progress.coins);
        Assert.Equal("8", f.Hud.CoinsText.Value);
        run.Step();
        Assert.True(coin.IsDestroyed); // landed coins do not pile up
    }

    [Fact]
    public void Coins_in_quick_succession_each_count_once_in_order_of_arrival()
    {
        using var run = new HeadlessRunner();
        var (f, _) = CoinScene(run);
        var progress = GameManager.instance.Progress;
        var arrivals = new List<(int Coins, float At)>();
        double start = Time.GameTime;
        int seen = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            // Coins start on frames 0, 6 and 12, which is 0.1 s apart, each from a different
            // place. Hop and flight last the same for all, so the first and third should land 0.2
            // s apart.
            if (frame % 6 == 0 && frame < 18)
            {
                f.Hud.AddCoinOnPosition(new Vector3(frame, 0, 0));
            }

            run.Step();
            // Only changes of the total are recorded, so a coin counted twice, or two counted in
            // one frame, would break the 1, 2, 3 sequence checked below.
            if (progress.coins != seen)
            {
                seen = progress.coins;
                arrivals.Add((seen, (float)(Time.GameTime - start)));
                Assert.Equal(seen.ToString(), f.Hud.CoinsText!.Value);
            }
        }

        Assert.Equal(new[] { 1, 2, 3 }, arrivals.Select(a => a.Coins));
        Assert.InRange(arrivals[0].At, 1.3f - Frame, 1.3f + 2 * Frame);
        Assert.InRange(arrivals[2].At - arrivals[0].At, 0.2f - Frame, 0.2f + Frame);
    }

    [Fact]
    public void Enabling_the_hud_again_rereads_the_total()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run);
        GameManager.instance.Progress.coins = 42;
        // Writing the field does not refresh the text by itself; the counter is read again when
        // the component is enabled.
        Assert.NotEqual("42", f.Hud.CoinsText!.Value);
        f.Hud.Enabled = false;
        f.Hud.Enabled = true;
        Assert.Equal("42", f.Hud.CoinsText.Value);
    }

    [Fact]
    public void Health_bar_is_set_at_once_and_drains_linearly_over_the_damage_interval()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run);
        GameplayConfiguration.instance.CastleDamageDelay = 1f;
        var fill = f.Hud.CastleHPFill!;

        f.Hud.UpdateCastleHealth(250, 500);
        Assert.Equal(0.5f, fill.FillAmount);

        // The drain runs from 0.5 to 100/500 = 0.2 over one second and moves nothing within the
        // call. After 0.25 s it stands at 0.5 - 0.3 × 0.25 = 0.425, and after 0.5 s at 0.35.
        f.Hud.UpdateCastleHealthWithAnim(100, 500);
        Assert.Equal(0.5f, fill.FillAmount);
        run.StepSeconds(0.25f);
        Assert.Equal(0.425f, fill.FillAmount, 2);
        // A value set while it drains is overwritten by the drain's next step.
        f.Hud.UpdateCastleHealth(500, 500);
        run.StepSeconds(0.25f);
        Assert.Equal(0.35f, fill.FillAmount, 2);
        run.StepSeconds(0.5f + Frame);
        Assert.Equal(0.2f, fill.FillAmount, 4);

        // A maximum of 0 has to give an empty bar, not a division by zero.
        f.Hud.UpdateCastleHealth(1, 0);
        Assert.Equal(0f, fill.FillAmount);
    }
}
