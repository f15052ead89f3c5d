/*
 * Checks how CraeteRandomList turns the list of skills into the weighted, shuffled pool in
 * RandomListWithProbability. An unlimited skill goes in ten times, a limited one as often as its
 * maximum, and one with a maximum of zero or less not at all. The shuffle draws from the shared
 * Rng, which the runner seeds, so a runner has to exist before the pool is built for the order to
 * be repeatable.
 */
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Skills;

public class SkillPoolTests
{
    private static SkillSO Skill(string name, SkillType type = SkillType.Damage, bool infinite = true, int max = 10) =>
        new() { Name = name, SkillType = type, InfinityUpgrades = infinite, MaxNumberOfUpgrades = max };

    /// <summary>
    /// A skill with no copies gets no key at all, so comparing whole dictionaries also proves that
    /// "none" and "negative" are missing from the pool.
    /// </summary>
    private static Dictionary<string, int> Counts(IEnumerable<SkillSO> pool) =>
        pool.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.Count());

    [Fact]
    public void Each_skill_is_listed_as_often_as_its_weight()
    {
        using var runner = new HeadlessRunner();
        var config = new SkillConfiguration
        {
            AllSkillSO =
            {
                Skill("unlimited"),
                Skill("three", infinite: false, max: 3),
                Skill("none", infinite: false, max: 0),
                Skill("negative", infinite: false, max: -2),
                Skill("unlimitedIgnoresMax", infinite: true, max: 2),
                Skill("blaze", SkillType.Blaze, infinite: false, max: 4),
            },
        };

        config.CraeteRandomList();

        Assert.Equal(
            new Dictionary<string, int> { ["unlimited"] = 10, ["three"] = 3, ["unlimitedIgnoresMax"] = 10, ["blaze"] = 4 },
            Counts(config.RandomListWithProbability));
    }

    [Fact]
    public void The_pool_is_shuffled_from_the_shared_generator_and_rebuilt_from_empty()
    {
        List<string> Build(int seed)
        {
            using var runner = new HeadlessRunner(seed: seed);
            var config = new SkillConfiguration { AllSkillSO = { Skill("a"), Skill("b"), Skill("c", infinite: false, max: 5) } };
            // A leftover entry and two builds in a row: without clearing first, the pool would
            // hold "stale" and twice the 10 + 10 + 5 = 25 entries.
            config.RandomListWithProbability.Add(Skill("stale"));
            config.CraeteRandomList();
            config.CraeteRandomList();
            return config.RandomListWithProbability.Select(s => s.Name).ToList();
        }

        var one = Build(3);
        Assert.Equal(25, one.Count);
        Assert.DoesNotContain("stale", one);
        Assert.Equal(one, Build(3));
        Assert.NotEqual(one, Build(4));
        // An unshuffled pool would list the skills in the order given, all of a, then b, then c,
        // which is exactly this sorted order.
        var sorted = one.OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.NotEqual(sorted, one);
    }

    [Fact]
    public void The_shuffle_swaps_each_place_from_the_end_with_one_below_it()
    {
        // Fisher–Yates from the end: for n = count … 2, k in [0, n), swap k and n − 1.
        using var runner = new HeadlessRunner(seed: 11);
        // A maximum of 1 puts each skill in once, so the pool before the shuffle is simply a, b,
        // c, d.
        var config = new SkillConfiguration { AllSkillSO = { Skill("a", infinite: false, max: 1), Skill("b", infinite: false, max: 1), Skill("c", infinite: false, max: 1), Skill("d", infinite: false, max: 1) } };
        config.CraeteRandomList();
        var actual = config.RandomListWithProbability.Select(s => s.Name).ToArray();

        // Goes back to the start of the sequence the runner was seeded with. The comparison relies
        // on nothing else drawing between the seeding and the shuffle.
        Rng.Seed(11);
        var expected = new[] { "a", "b", "c", "d" };
        for (int n = expected.Length; n >= 2; n--)
        {
            // Three draws for four entries, from [0, 4), [0, 3) and [0, 2). k may equal n − 1,
            // which leaves the entry where it is.
            int k = Rng.Range(0, n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }

        Assert.Equal(expected, actual);
    }
}
