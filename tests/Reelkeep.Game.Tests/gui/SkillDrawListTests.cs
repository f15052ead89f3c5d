using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Gui;

public class SkillDrawListTests
{
    // One string per letter, so that equal letters are the same reference, as the pool's repeated skills are.
    private static string Entry(char c) => string.Intern(c.ToString());

    private static SkillDrawList<string> ListOf(string letters)
    {
        var list = new SkillDrawList<string>();
        list.Entries.AddRange(letters.Select(Entry));
        return list;
    }

    // Draw list before a spin → the offers of columns 1, 2 and 3, and the list after the spin.
    [Theory]
    [InlineData("ABCDEFGH", "ABC", "DEFGHABC")] // no duplicate: the first three go to the end
    [InlineData("AABCDEFG", "ACB", "ADEFGACB")] // column 2 repeats column 1: it takes entry 3
    [InlineData("ABBCDEFG", "ABD", "BCEFGABD")] // column 3 repeats column 2: entry 4
    [InlineData("ABACDEFG", "ABE", "ACDFGABE")] // column 3 repeats column 1: entry 5 ...
    [InlineData("ABACDBAA", "ABA", "ACDBAABA")] // ... then 6 and 7; nothing checks after the fifth
    [InlineData("AAAAAAAA", "AAA", "AAAAAAAA")] // every check replaces, in vain; entries 0, 3 and 7 move
    [InlineData("AAB", "AAB", "AAB")] // too short to reach entry 3: the duplicate stays
    [InlineData("ABAB", "ABA", "BABA")] // too short to reach entry 5
    [InlineData("AB", "ABA", "AB")] // fewer than three: entries repeat, each moves once
    [InlineData("A", "AAA", "A")]
    public void A_spin_offers_three_entries_by_the_duplicate_checks_and_moves_them_to_the_end(string before, string offered, string after)
    {
        var list = ListOf(before);

        Assert.True(list.Draw(out var first, out var second, out var third));

        Assert.Equal(offered, first + second + third);
        Assert.Equal(after, string.Concat(list.Entries));
    }

    [Fact]
    public void An_empty_list_offers_nothing_and_a_pick_leaves_by_its_first_copy()
    {
        var empty = new SkillDrawList<string>();
        Assert.False(empty.Draw(out _, out _, out _));
        Assert.Empty(empty.Entries);

        var list = ListOf("ABAB");
        list.Remove(Entry('A'));
        Assert.Equal("BAB", string.Concat(list.Entries));
        list.Remove(Entry('C'));
        Assert.Equal("BAB", string.Concat(list.Entries));
    }

    [Theory]
    [InlineData("ABCDEFG", true)]
    [InlineData("ABCDEFGH", false)]
    public void The_list_is_rebuilt_from_the_pool_only_below_eight_entries(string before, bool rebuilt)
    {
        using var run = new HeadlessRunner();
        var pool = "ABCDEFGHIJ".Select(Entry).ToList();
        var list = ListOf(before);

        list.RefillIfShort(pool);

        if (rebuilt)
        {
            Assert.Equal(pool, list.Entries.Order());

            // Rebuilt again, as a spin does in the middle of play: in the list's own storage.
            list.Entries.RemoveRange(0, 4);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            list.RefillIfShort(pool);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - b0);
            Assert.Equal(pool, list.Entries.Order());
        }
        else
        {
            Assert.Equal(before, string.Concat(list.Entries));
        }
    }
}
