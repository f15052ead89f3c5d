namespace Reelkeep.Desktop.Tests.Drawing;

public class FrameRateCounterTests
{
    [Fact]
    public void The_counter_is_off_until_asked_then_reads_each_half_second_afresh()
    {
        var counter = new FrameRateCounter();
        Assert.False(counter.Visible);
        for (int i = 0; i < 40; i++)
        {
            Assert.False(counter.Add(1f / 60f));
        }

        Assert.Equal("", counter.Text);

        counter.Visible = true;
        // 26 frames of 1/60 s and one stall of 1/15 s: half a second, with the stall as the slowest frame.
        for (int i = 0; i < 25; i++)
        {
            Assert.False(counter.Add(1f / 60f));
        }

        Assert.False(counter.Add(1f / 15f));
        Assert.False(counter.Add(0f));
        Assert.True(counter.Add(1f / 60f));
        Assert.Equal("54 fps  18.5 ms (max 66.7)", counter.Text);

        // Off and on again: no stale reading.
        counter.Visible = false;
        counter.Visible = true;
        Assert.Equal("", counter.Text);
    }
}
