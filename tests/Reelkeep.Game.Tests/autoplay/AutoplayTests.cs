using Reelkeep.Authoring.Autoplay;

namespace Reelkeep.Game.Tests.Autoplay;

public class AutoplayTests
{
    private static (AutoplayReport Report, string Output) Play(AutoplayPolicy policy, int levels, int seed)
    {
        var output = new StringWriter();
        double fakeWall = 0;
        var report = AutoplayRunner.Run(new AutoplayOptions { Policy = policy, Levels = levels, Seed = seed }, output, () => fakeWall += 1);
        return (report, output.ToString());
    }

    [Theory]
    [InlineData(AutoplayPolicy.Greedy)]
    [InlineData(AutoplayPolicy.Random)]
    public void A_run_plays_its_levels_through_the_screens_and_replays_exactly_from_its_seed(AutoplayPolicy policy)
    {
        var (first, text) = Play(policy, 3, 7);
        var (second, _) = Play(policy, 3, 7);

        Assert.Null(first.Fault);
        Assert.Equal(0, first.ErrorLines);
        Assert.Equal(3, first.Levels.Count);
        // The first level comes from the first list; a win moves on to the next list, a loss replays from the same.
        Assert.Equal("AllLevels_1", first.Levels[0].LevelList);
        for (int i = 1; i < first.Levels.Count; i++)
        {
            var before = first.Levels[i - 1];
            int list = before.LevelList[^1] - '0';
            int expected = before.Won ? list % 3 + 1 : list;
            Assert.Equal("AllLevels_" + expected, first.Levels[i].LevelList);
        }

        Assert.All(first.Levels, l => Assert.True(l.Enemies > 0 && l.GameSeconds > 0 && l.SkillsPicked > 0, l.ToString()));
        Assert.Equal(first.Levels, second.Levels);

        var lines = text.TrimEnd().Split('\n');
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^autoplay: \d+ won, \d+ lost, \d+ x real time$", lines[^1].TrimEnd());
    }
}
