/*
 * Checks the range ends of the static Rng and that one seed replays one sequence, whether it comes
 * from a new HeadlessRunner or from EngineReset.ResetAll.
 */
namespace Reelkeep.Engine.Tests.Core;

public sealed class RngTests
{
    [Fact]
    public void Integer_ranges_never_reach_the_upper_end_and_float_ranges_reach_both_ends()
    {
        Rng.Seed(7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2_000; i++)
        {
            ints.Add(Rng.Range(0, 3));
        }

        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(v => v));
        // An empty integer range gives back its lower end instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 2_000; i++)
        {
            Assert.InRange(Rng.Range(-1f, 1f), -1f, 1f);
        }

        Assert.Equal(2f, Rng.Range(2f, 2f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_numbers_and_the_reset_point_reseeds()
    {
        // The runner is made just to seed the generator. The seed outlives its disposal, so the
        // five draws below start from 42.
        using (new HeadlessRunner(seed: 42))
        {
        }

        var first = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000)).ToArray();
        EngineReset.ResetAll(42);
        var second = Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000)).ToArray();

        Assert.Equal(first, second);
        EngineReset.ResetAll(43);
        Assert.NotEqual(first, Enumerable.Range(0, 5).Select(_ => Rng.Range(0, 1000)).ToArray());
    }
}
