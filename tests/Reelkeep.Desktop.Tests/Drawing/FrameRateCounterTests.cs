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

    [Theory]
    // spot x, y, width, height; the size drawn
    [InlineData(15f, 845f, 340f, 26.5f, 16f)] // room for the usual size: it is kept
    [InlineData(15f, 845f, 340f, 12f, 8.28f)] // a low band: the line shrinks to its height
    [InlineData(6f, 6f, 90f, 60f, 8.49f)] // a narrow strip: to its width
    [InlineData(6f, 6f, 0f, 60f, 0f)] // no room at all: nothing is drawn
    public void The_reading_fits_inside_the_spot_the_interface_leaves_for_it(float x, float y, float w, float h, float size)
    {
        // A line 160 px wide at 16 px, 1.15 font sizes high.
        var spot = new Reelkeep.Engine.UI.Rect(x, y, w, h);
        var (drawn, box) = FrameRateCounter.Fit(16f, 160f, 1.15f, spot);
        Assert.Equal(size, drawn, 2);
        if (size > 0f)
        {
            Assert.True(box.X >= spot.X - 0.01f && box.XMax <= spot.XMax + 0.01f && box.Y >= spot.Y - 0.01f && box.YMax <= spot.YMax + 0.01f, $"{box} outside {spot}");
            Assert.Equal(spot.X, box.X);
        }
    }
}
