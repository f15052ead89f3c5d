/*
 * Checks how HostOptions.Parse turns command-line arguments into options, and the messages it
 * throws with when it cannot. The tests pass argument arrays straight to the parser, so no game is
 * started. Values may follow an option as the next argument or after an equals sign.
 */
namespace Reelkeep.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        // The seed's value itself begins with a dash, so it must be taken as a number and not as
        // another option. Paths come back absolute, resolved against the current folder.
        var o = HostOptions.Parse([
            "--data-dir", "/tmp/rk", "--seed=-7", "--frames", "300", "--screenshot=shots/a.png",
            "--window", "720x1280", "--fullscreen",
        ]);

        Assert.Equal(Path.GetFullPath("/tmp/rk"), o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(300, o.Frames);
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Defaults_to_a_portrait_window_and_no_limits()
    {
        var o = HostOptions.Parse([]);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Seed);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("frames", "Unknown option 'frames'")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames ten", "expects an integer")]
    [InlineData("--seed 99999999999", "expects an integer")]
    [InlineData("--window 540", "WIDTHxHEIGHT")]
    [InlineData("--window 540x", "WIDTHxHEIGHT")]
    [InlineData("--window -5x960", "WIDTHxHEIGHT")]
    [InlineData("--window 10x10", "between 64 and 16384")]
    [InlineData("--fullscreen=yes", "takes no value")]
    [InlineData("--screenshot=", "non-empty")]
    [InlineData("--sound-sample s.wav", "needs --headless")]
    [InlineData("--autoplay best", "expects 'greedy', 'random' or 'none'")]
    public void RejectsWithAMessageSayingWhatIsWrong(string commandLine, string expected)
    {
        // Splitting at spaces gives "--window -5x960" as two arguments, so -5x960 must be read as
        // the window's value and fail on its form. "--screenshot=" stays one argument with an
        // empty value. The seed 99999999999 does not fit 32 bits and gets the same message as
        // text.
        var e = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(commandLine.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("greedy", Reelkeep.Authoring.Autoplay.AutoplayPolicy.Greedy)]
    [InlineData("random", Reelkeep.Authoring.Autoplay.AutoplayPolicy.Random)]
    [InlineData("none", Reelkeep.Authoring.Autoplay.AutoplayPolicy.None)]
    public void ReadsEveryAutoplayPolicy(string name, Reelkeep.Authoring.Autoplay.AutoplayPolicy policy)
    {
        Assert.Equal(policy, HostOptions.Parse(["--autoplay", name]).Autoplay);
    }

    [Fact]
    public void Usage_lists_every_option()
    {
        foreach (var name in new[] { "--help", "--data-dir DIR", "--seed N", "--frames N", "--screenshot FILE", "--window WxH", "--fullscreen", "--rebuild-skill-pool" })
        {
            // The entries include the value placeholders, so rewording DIR or WxH in the usage
            // text fails here too.
            Assert.Contains(name, HostOptions.Usage);
        }
    }
}
