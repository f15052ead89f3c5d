namespace Reelkeep.Desktop.Tests.Hosting;

public class JitWarmupTests
{
    [Fact]
    public void The_warm_up_compiles_the_game_and_ends_without_failing()
    {
        JitWarmup.Start();
        Assert.True(JitWarmup.Thread!.Join(TimeSpan.FromMinutes(3)), "the warm-up did not end");
        var (done, methods, _) = JitWarmup.Progress;
        Assert.True(done);

        // The gameplay, engine and drawing code: thousands of methods, not a handful the filters let through.
        Assert.True(methods > 1000, $"only {methods} methods compiled");
    }
}
