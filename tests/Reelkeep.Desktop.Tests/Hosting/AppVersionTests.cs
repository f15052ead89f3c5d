/*
 * Checks that the version text is the informational version cut at its plus sign, or the assembly
 * version when that is empty or null, and that --version parses beside options that would
 * otherwise be incomplete.
 */
namespace Reelkeep.Desktop.Tests.Hosting;

public class AppVersionTests
{
    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3-beta.1", "1.2.3-beta.1")]
    [InlineData("1.2.3+4f2a9c0d", "1.2.3")]
    [InlineData("1.2.3-rc.2+4f2a9c0d.dirty", "1.2.3-rc.2")]
    [InlineData("", "4.5.6")]
    [InlineData(null, "4.5.6")]
    public void ShowsTheReleaseVersionWithoutBuildMetadata(string? informational, string expected)
    {
        Assert.Equal(expected, AppVersion.FromAttributes(informational, new Version(4, 5, 6, 7)));
    }

    [Fact]
    public void Version_option_needs_nothing_else()
    {
        // Even beside options that otherwise need another, --version alone decides what runs.
        var o = HostOptions.Parse(["--headless", "--version"]);
        Assert.True(o.ShowVersion);
        Assert.Contains("--version", HostOptions.Usage);
        Assert.Throws<HostOptionsException>(() => HostOptions.Parse(["--version=2"]));
    }
}
