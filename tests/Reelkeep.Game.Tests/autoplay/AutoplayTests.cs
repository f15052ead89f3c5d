/*
 * Plays short seeded autoplay runs through AutoplayRunner and checks the returned report, the
 * printed text and the live game progress. The two run tests share the Play helper, which captures
 * the output and replaces the wall clock; the last test builds a report by hand and checks just
 * its arithmetic. Runs are compared by policy and seed, so a change that makes play depend on
 * anything else shows up here.
 */
using Reelkeep.Authoring.Autoplay;

namespace Reelkeep.Game.Tests.Autoplay;

public class AutoplayTests
{
    private static (AutoplayReport Report, string Output) Play(AutoplayPolicy policy, int levels, int seed, Action<AutoplayLevelResult, int>? onLevelDone = null)
    {
        var output = new StringWriter();
        // Each reading of this clock is one higher than the last, so time advances between
        // readings and the result does not vary with the speed of the machine.
        double fakeWall = 0;
        var report = AutoplayRunner.Run(new AutoplayOptions { Policy = policy, Levels = levels, Seed = seed, OnLevelDone = onLevelDone }, output, () => fakeWall += 1);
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
            // Lists go round in a ring of three: a win on list 2 gives 2 % 3 + 1 = 3, a win on
            // list 3 gives 3 % 3 + 1 = 1. Reading the list from the last character holds while
            // list numbers have one digit.
            int expected = before.Won ? list % 3 + 1 : list;
            Assert.Equal("AllLevels_" + expected, first.Levels[i].LevelList);
        }

        Assert.All(first.Levels, l => Assert.True(l.Enemies > 0 && l.GameSeconds > 0 && l.SkillsPicked > 0, l.ToString()));
        Assert.Equal(first.Levels, second.Levels);

        // Splitting on '\n' can leave a carriage return at the end of a line, so the lines
        // compared below are trimmed first.
        var lines = text.TrimEnd().Split('\n');
        Assert.Equal(6, lines.Length);
        Assert.Equal(first.PerWorldLine, lines[^2].TrimEnd());
        Assert.Matches(@"^autoplay: \d+ won, \d+ lost, \d+ x real time$", lines[^1].TrimEnd());
    }

    [Fact]
    public void The_none_policy_never_picks_and_still_wins_the_first_level_on_every_seed()
    {
        for (int seed = 1; seed <= 5; seed++)
        {
            // Starts at -1 so that a callback that never ran fails the check for 0 below instead
            // of passing unnoticed.
            int upgrades = -1;
            var (report, _) = Play(AutoplayPolicy.None, 1, seed, (_, _) =>
            {
                var p = GameManager.instance.Progress;
                upgrades = p.RangeUpgades + p.FirerateUpgades + p.DamageUpgades + p.TowersUpgrades + p.MultishotUpgades +
                    p.FrontArrowsUpgrades + p.HealthUpgades + p.MaxHealthUpgrades;
            });

            Assert.Null(report.Fault);
            Assert.Equal(0, report.ErrorLines);
            var level = Assert.Single(report.Levels);
            Assert.Equal((1, 1, "AllLevels_1", 0), (level.Level, level.World, level.LevelList, level.SkillsPicked));
            Assert.Equal(0, upgrades);
            // The gentle start: a player who never picks still holds the first level.
            Assert.True(level.Won, $"seed {seed}: {level}");
            Assert.InRange(level.CastleHp, 1, level.CastleMaxHp);
        }
    }

    [Fact]
    public void The_summary_gives_each_world_its_win_rate_in_the_order_the_worlds_were_reached()
    {
        static AutoplayLevelResult L(int level, int world, bool won) => new(level, world, "AllLevels_1", "Levels/x", 5, won, 30f, won ? 10 : 0, 200, 3);
        var report = new AutoplayReport
        {
            // World 2's first level was lost, and its replay begins world 3.
            Levels = new[] { L(1, 1, true), L(2, 1, true), L(3, 1, true), L(4, 2, false), L(4, 3, true), L(5, 3, false), L(5, 3, true) },
            GameSeconds = 210f,
            WallSeconds = 1,
            ErrorLines = 0,
        };

        // Each entry is world, plays, wins. Plays are counted, not distinct levels: level 4 adds a
        // loss to world 2 and a win to world 3, whose 2 wins in 3 plays round to 67 %.
        Assert.Equal(new[] { (1, 3, 3), (2, 1, 0), (3, 3, 2) }, report.PerWorld);
        Assert.Equal("autoplay per world: 1 3/3 100 %, 2 0/1 0 %, 3 2/3 67 %", report.PerWorldLine);
        Assert.Equal("autoplay per world: no level played", new AutoplayReport { Levels = [], GameSeconds = 0, WallSeconds = 0, ErrorLines = 0 }.PerWorldLine);
    }
}
