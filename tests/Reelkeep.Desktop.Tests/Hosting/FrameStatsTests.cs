/*
 * Feeds frame times in seconds to FrameStats and checks what comes back as text and as a file. The
 * summary is lines of a name, a space and a number in milliseconds, seconds or frames, which Parse
 * turns into a dictionary.
 */
namespace Reelkeep.Desktop.Tests.Hosting;

public class FrameStatsTests
{
    private static Dictionary<string, double> Parse(string summary) => summary
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => l.Split(' '))
        .ToDictionary(p => p[0], p => double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Percentiles_and_the_slowest_frame_leave_the_first_second_apart()
    {
        var stats = new FrameStats();

        // A slow start (the window opening), then 99 frames of 10 ms and one hitch of 60 ms.
        stats.Add(0f);
        stats.Add(0.5f);
        stats.Add(0.6f);
        for (int i = 0; i < 99; i++)
        {
            stats.Add(0.010f);
        }

        // The first three frames add up to 1.1 s and count as the start, leaving 100 frames. The
        // hitch begins at 1.1 + 99 × 0.010 = 2.09 s, and as the last of 100 sorted times it is
        // what p99 lands on.
        stats.Add(0.060f);
        var s = Parse(stats.Summary());

        Assert.Equal(103, s["all.frames"]);
        Assert.Equal(600, s["all.slowest_ms"]);
        Assert.Equal(100, s["after_first_second.frames"]);
        Assert.Equal(10, s["after_first_second.p50_ms"]);
        Assert.Equal(10, s["after_first_second.p95_ms"]);
        Assert.Equal(60, s["after_first_second.p99_ms"]);
        Assert.Equal(60, s["after_first_second.slowest_ms"]);
        Assert.Equal(2.09, s["after_first_second.slowest_at_s"], 2);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported()
    {
        var stats = new FrameStats();
        stats.Add(0.016f);
        var blocker = Path.GetTempFileName();
        try
        {
            // A path beneath an ordinary file cannot be created, whatever rights the test runs
            // with.
            Assert.NotNull(stats.Write(Path.Combine(blocker, "stats.txt")));
            var ok = Path.Combine(Path.GetTempPath(), "reelkeep-stats-" + Guid.NewGuid().ToString("N") + ".txt");
            Assert.Null(stats.Write(ok));
            Assert.Contains("all.frames 1", File.ReadAllText(ok));
            File.Delete(ok);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
