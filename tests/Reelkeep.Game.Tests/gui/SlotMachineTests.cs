using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Gui;

public class SlotMachineTests
{
    private const float Frame = 1f / 60f;

    // Draw list before a spin → the three offered skills, and the list after (shown entries moved to the end).
    [Theory]
    [InlineData("AABCDEFG", "ACB", "ADEFGACB")] // first check: column 2 takes entry 3
    [InlineData("AABBCDEF", "ABC", "ABDEFABC")] // then the second check takes entry 4 for column 3
    [InlineData("ABACDBAA", "ABA", "ACDBAABA")] // checks 3, 4 and 5 in turn; nothing checks after the fifth
    [InlineData("ABCDEFGH", "ABC", "DEFGHABC")]
    public void Duplicate_checks_run_in_order_and_shown_entries_move_to_the_end(string before, string offered, string after)
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run);
        f.SetDrawList(before);

        f.SpinAndDraw();

        Assert.Equal(offered, f.Columns);
        Assert.Equal(after, f.Letters(f.Hud.DrawList));
    }

    [Fact]
    public void Draw_list_is_refilled_from_the_pool_only_below_eight()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run, pool: "ABCDEFGHIJ", loadingTime: 0f);
        f.SetDrawList("ABCDEFGH");

        f.SpinAndDraw();
        Assert.Equal("DEFGHABC", f.Letters(f.Hud.DrawList));

        run.StepSeconds(1.3f);
        Assert.True(f.Gui.Columns[1].GetComponent<Button>()!.Click());
        Assert.Equal("DEFGHAC", f.Letters(f.Hud.DrawList));

        // The pick spins again 0.3 s later; the draw list of seven is rebuilt from the ten-entry pool.
        run.StepSeconds(0.6f + Frame);
        Assert.Equal(10, f.Hud.DrawList.Count);
        Assert.Equal("ABCDEFGHIJ", string.Concat(f.Letters(f.Hud.DrawList).Order()));
    }

    [Fact]
    public void Columns_stop_in_turn_then_input_opens_and_the_mask_narrows()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run);
        var m = f.Gui.SlotMachine;
        var strips = new[] { m.c1RT!, m.c2RT!, m.c3RT! };
        var xs = strips.Select(s => s.AnchoredPosition.X).ToArray();
        var lastMove = new float[3];
        var previous = strips.Select(s => s.AnchoredPosition.Y).ToArray();
        int wraps = 0;
        float? inputOpen = null;

        f.Hud.RandomizeSkills();
        Assert.Equal(System.Numerics.Vector4.Zero, m.RectMask!.Padding);
        Assert.Equal(new Vector2Int(0, 100), m.RectMask.Softness);
        Assert.False(m.SlotCG!.Interactable);
        double start = Time.GameTime;
        while (Time.GameTime - start < 2f)
        {
            run.Step();
            float now = (float)(Time.GameTime - start);
            for (int i = 0; i < 3; i++)
            {
                float y = strips[i].AnchoredPosition.Y;
                if (y != previous[i])
                {
                    lastMove[i] = now;
                    if (i == 0 && y > previous[i])
                    {
                        wraps++; // back near the first slot: the reel loops
                    }
                }

                previous[i] = y;
                Assert.Equal(xs[i], strips[i].AnchoredPosition.X);
            }

            if (inputOpen == null && m.SlotCG.Interactable)
            {
                inputOpen = now;
            }
        }

        // Resting on its last slot, the strip jumps back to the first at the start of each of its four passes.
        Assert.Equal(4, wraps);
        Assert.InRange(lastMove[0], 0.8f - 2 * Frame, 0.8f + 4 * Frame);
        Assert.InRange(lastMove[1], 1.05f - 2 * Frame, 1.05f + 4 * Frame);
        Assert.InRange(lastMove[2], 1.3f - 2 * Frame, 1.3f + 4 * Frame);
        // The frame after column 3 settles, its routine finds the pass over and opens input.
        Assert.Equal(lastMove[2] + Frame, inputOpen!.Value, 3);
        Assert.All(strips, s => Assert.Equal(m.lastSlotPosY, s.AnchoredPosition.Y));
        Assert.Equal(new System.Numerics.Vector4(0, 35, 0, 35), m.RectMask.Padding);
        Assert.Equal(Vector2Int.Zero, m.RectMask.Softness);
    }

    [Fact]
    public void Offered_skills_load_for_their_own_time_and_one_pick_locks_all_three()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run, loadingTime: 1f);
        f.Skills['B'].LoadingTime = 0f;
        f.Skills['C'].LoadingTime = 2f;
        f.SetDrawList("ABCDEFGHIJ");
        var buttons = f.Gui.Columns.Select(c => c.GetComponent<Button>()!).ToArray();
        var m = f.Gui.SlotMachine;

        f.SpinAndDraw();
        Assert.True(run.RunUntil(() => m.SlotCG!.Interactable, 2f));
        // B loads in no time: ready the moment column 3 stops; A and C are still loading.
        Assert.Equal(new[] { false, true, false }, buttons.Select(b => b.IsInteractable()));
        Assert.InRange(f.Gui.Columns[0].LoadingFillImage!.FillAmount, 0.9f, 1f);
        Assert.False(f.Gui.Columns[0].FrameImage!.Enabled);
        Assert.True(f.Gui.Columns[1].FrameImage!.Enabled);

        run.StepSeconds(0.5f);
        Assert.InRange(f.Gui.Columns[0].LoadingFillImage!.FillAmount, 0.45f, 0.55f);
        run.StepSeconds(0.55f);
        Assert.Equal(new[] { true, true, false }, buttons.Select(b => b.IsInteractable()));
        Assert.Equal(0f, f.Gui.Columns[0].LoadingFillImage!.FillAmount);

        // Picking A stops C's loading: it stays locked, even after C's own time has run out.
        Assert.True(buttons[0].Click());
        Assert.All(buttons, b => Assert.False(b.Interactable));
        run.StepSeconds(0.2f);
        Assert.False(buttons[2].Interactable);
        Assert.Equal(1, f.Gui.Hud.VisibleSlots);
    }

    [Fact]
    public void Ready_buttons_are_blocked_only_while_the_reels_run()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run, loadingTime: 0.5f);
        var first = f.Gui.Columns[0].GetComponent<Button>()!;
        f.SpinAndDraw();
        run.StepSeconds(2f);
        Assert.True(first.IsInteractable());

        // A new spin without a pick (a new level starts): the reels block input, the buttons stay unlocked.
        f.SpinAndDraw();
        Assert.False(first.IsInteractable());
        Assert.True(first.Interactable);
        Assert.True(run.RunUntil(() => f.Gui.SlotMachine.SlotCG!.Interactable, 2f));
        Assert.True(first.IsInteractable());
        Assert.True(f.Gui.Columns[0].LoadingFillImage!.FillAmount > 0.5f);
    }

    [Fact]
    public void Keys_one_to_three_pick_only_ready_skills()
    {
        using var run = new HeadlessRunner();
        var f = new HudFixture(run, loadingTime: 0.5f);
        f.SetDrawList("ABCDEFGHIJ");
        f.SpinAndDraw();

        Input.PressKey(KeyCode.Alpha2);
        run.Step();
        Input.ReleaseKey(KeyCode.Alpha2);
        Assert.Equal(0, f.Hud.VisibleSlots);

        run.StepSeconds(2f);
        Input.PressKey(KeyCode.Alpha2);
        run.Step();
        Input.ReleaseKey(KeyCode.Alpha2);
        Assert.Equal(1, f.Hud.VisibleSlots);
        Assert.Equal(SkillType.Firerate, f.Hud.allSkillSlots[0].SkillType);
    }
}
