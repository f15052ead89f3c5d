/*
 * Checks where the log file goes on each platform, how the previous session's log is kept, and how
 * the window is sized to the screen. The platform, home folder and environment are passed in, so
 * the path cases run alike on any machine; only the log rotation touches the disk.
 */
namespace Reelkeep.Desktop.Tests.Hosting;

public class PlatformPlacesTests
{
    [Theory]
    [InlineData("linux", "/state", null, "/state/reelkeep/reelkeep.log")]
    [InlineData("linux", null, null, "/home/u/.local/state/reelkeep/reelkeep.log")]
    [InlineData("linux", "relative/state", null, "/home/u/.local/state/reelkeep/reelkeep.log")]
    [InlineData("macos", "/state", null, "/home/u/Library/Logs/Reelkeep/reelkeep.log")]
    [InlineData("windows", null, "/appdata", "/appdata/Reelkeep/Logs/reelkeep.log")]
    public void LogFileGoesWhereThePlatformKeepsLogs(string platform, string? xdgState, string? localAppData, string expected)
    {
        // Other names give null, so the machine's real environment cannot leak into a case. A
        // relative XDG_STATE_HOME counts as unset.
        string? Env(string name) => name switch
        {
            "XDG_STATE_HOME" => xdgState,
            "LOCALAPPDATA" => localAppData,
            _ => null,
        };

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), LogLocation.Resolve(Env, "/home/u", platform).Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1280, 800, 427, 760)]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(2000, 1000, 1280, 1024, 1216, 608)]
    public void WindowShrinksToFitTheScreenKeepingItsShape(int w, int h, int sw, int sh, int ew, int eh)
    {
        // The limit is 95% of the screen: 800 high allows 760, and 540 × 760 / 960 = 427.5 comes
        // out as 427. A screen of 0 × 0 leaves the size alone.
        Assert.Equal((ew, eh), WindowFit.Fit(w, h, sw, sh));
    }

    [Fact]
    public void Each_session_starts_a_fresh_log_and_keeps_only_the_previous_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rk-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string log = Path.Combine(dir, LogLocation.FileName);
            // With no log yet, the call must neither throw nor create anything.
            LogLocation.KeepPreviousSession(log);
            Assert.False(File.Exists(log + ".1"));

            File.WriteAllText(log, "first");
            LogLocation.KeepPreviousSession(log);
            File.WriteAllText(log, "second");
            // This second move has to replace the ".1" file that already holds "first".
            LogLocation.KeepPreviousSession(log);

            Assert.False(File.Exists(log));
            Assert.Equal("second", File.ReadAllText(log + ".1"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
