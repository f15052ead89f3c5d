using Reelkeep.Authoring;
using Reelkeep.Engine;
using Reelkeep.Engine.UI;

namespace Reelkeep.Game.Tests.Experience;

public class UiScaleTests
{
    [Theory]
    // width, height, the largest scale the window takes, whether the reels move to the corner at 100 %
    [InlineData(540, 960, 1f, false)]
    [InlineData(300, 500, 1.067f, false)]
    [InlineData(1200, 700, 1.5f, true)]
    [InlineData(1200, 450, 1.5f, true)]
    [InlineData(1920, 1080, 1.5f, true)]
    [InlineData(760, 1000, 1.351f, false)]
    public void Scales_above_100_percent_apply_only_where_the_window_keeps_the_whole_layout(int width, int height, float max, bool wide)
    {
        using var run = new HeadlessRunner();
        Screen.Width = width;
        Screen.Height = height;
        Assert.Equal(max, GuiSettings.MaxUiScale(width, height), 2);

        Reelkeep.Game.Tests.Gui.PanelFixture.Config();
        // The interface alone: no skills to put on the reels, so no battlefield is wanted behind them.
        SkillConfiguration.instance = new SkillConfiguration();
        var gui = GuiBuilder.Build();
        run.Step();
        var s = gui.Settings;
        var seen = new List<string>();
        for (int i = 0; i < GuiSettings.UiScales.Length; i++)
        {
            s.UI_OnCycleUiScale();
            seen.Add(s.UiScaleText!.Value);
            // Whatever is chosen, the canvas keeps the reference width and the height the HUD needs.
            float units = gui.Canvas.ScaleFactor;
            Assert.True(width / units >= GuiSettings.LeastCanvas.X - 0.5f || gui.Canvas.ScaleMultiplier <= 1f, $"{seen[^1]}: {width / units} units wide");
            Assert.True(height / units >= GuiSettings.LeastCanvas.Y - 0.5f || gui.Canvas.ScaleMultiplier <= 1f, $"{seen[^1]}: {height / units} units tall");
        }

        Assert.Equal(max >= 1.5f, seen.Contains("UI scale: 150%"));
        Assert.Equal(max >= 1.25f, seen.Contains("UI scale: 125%"));
        Assert.Contains("UI scale: 80%", seen);

        // A stored 150 % applies as far as the window allows, and follows a resize.
        GuiSettings.UiScale = 1.5f;
        Screen.Width = 1201;
        Screen.Height = 700;
        run.Step();
        Assert.Equal(1.5f, gui.Canvas.ScaleMultiplier, 3);
        Screen.Width = width;
        Screen.Height = height;
        run.Step();
        Assert.Equal(Math.Min(max, 1.5f), gui.Canvas.ScaleMultiplier, 3);

        // At 100 % a wide window has the reels in its bottom-right corner, a narrow one in the middle.
        var layout = gui.Root.GetComponentInChildren<GuiWideLayout>(includeInactive: true)!;
        gui.Manager.OpenGameplayPanel();
        GuiSettings.UiScale = 1f;
        Screen.Width = width + 1;
        run.Step();
        Screen.Width = width;
        run.Step(2);
        Assert.Equal(wide, layout.IsWide);
        var machine = gui.SlotMachine.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(machine.X >= 0f && machine.X + machine.Width <= width + 0.5f);
        Assert.Equal(wide, machine.X > width * 0.4f);
    }
}
