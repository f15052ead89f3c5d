using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Flow;

public class BackKeyBurstTests
{
    /// <summary>Either the level runs with its HUD alone, or it is stopped under the pause popup alone.</summary>
    private static bool Paused(FlowScene f)
    {
        var shown = f.Shown;
        if (shown.SequenceEqual(new[] { PanelNameID.Pause }) && Time.TimeScale == 0f)
        {
            return true;
        }

        Assert.True(shown.SequenceEqual(new[] { PanelNameID.Gameplay }) && Time.TimeScale == 1f,
            $"neither in play nor paused: {string.Join(", ", shown)} on show, time scale {Time.TimeScale}");
        return false;
    }

    [Theory]
    [InlineData(KeyCode.Escape, 0f)]
    [InlineData(KeyCode.Escape, 0.05f)]
    [InlineData(KeyCode.Escape, 0.1f)]
    [InlineData(KeyCode.Escape, 0.2f)]
    [InlineData(KeyCode.Escape, 0.5f)]
    [InlineData(KeyCode.P, 0f)]
    [InlineData(KeyCode.P, 0.1f)]
    public void A_burst_of_pause_keys_ends_in_play_or_paused_and_the_next_press_flips_it(KeyCode key, float gap)
    {
        using var f = new FlowScene();
        f.StartPlay();
        for (int i = 0; i < 3; i++)
        {
            f.Press(key);
            f.Run.StepSeconds(gap);
        }

        f.Settle();
        bool paused = Paused(f);

        // The next press, once everything has settled, flips it, and a level in play runs on.
        f.Press(key);
        f.Settle();
        Assert.Equal(!paused, Paused(f));
        if (paused)
        {
            double t = Time.GameTime;
            f.Settle();
            Assert.True(Time.GameTime > t, "the level stands still after the pause popup closed");
        }

        Assert.Empty(f.Errors);
    }
}
