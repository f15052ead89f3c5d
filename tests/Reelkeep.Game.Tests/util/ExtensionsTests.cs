/*
 * Checks the extension methods for collections, transforms, delayed calls, tile maps and vectors.
 * Many of them depend on engine state: random picks and shuffles draw from the shared Rng, while
 * delayed calls and deferred destruction need frames, which the tests advance through the runner.
 * Tests of random results seed Rng, record what plain draws give, seed it again and compare.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Util;

public class ExtensionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets a fresh
    /// runner here and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    // ---- Collections ------------------------------------------------------------------------------------

    [Fact]
    public void Random_picks_take_one_draw_of_the_shared_generator()
    {
        var array = new[] { "a", "b", "c", "d", "e" };
        var list = new List<string>(array);
        var linked = new LinkedList<string>(array);
        var expected = new List<string>();
        Rng.Seed(42);
        for (int i = 0; i < 30; i++)
        {
            // Thirty plain draws, to be matched by ten rounds over three kinds of collection. A
            // pick that drew twice, or used another range, would shift all later results.
            expected.Add(array[Rng.Range(0, 5)]);
        }

        Rng.Seed(42);
        var got = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            got.Add(array.RandomElement());
            got.Add(list.RandomElement());
            got.Add(linked.RandomElement());
        }

        Assert.Equal(expected, got);
        for (int i = 0; i < 20; i++)
        {
            // A limit of 1 leaves only index 0 to choose from, whatever is drawn.
            Assert.Equal("a", array.RandomElementLimited(1));
        }

        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<string>().RandomElement());
    }

    [Fact]
    public void Random_other_element_never_repeats_the_previous_index()
    {
        var pair = new[] { "first", "second" };
        int index = 0;
        // The index goes in as the element to avoid and comes back as the one picked. With two
        // elements that leaves no choice, so the result is certain without a seed.
        Assert.Equal("second", pair.RandomOtherElement(ref index));
        Assert.Equal(1, index);
        Assert.Equal("first", pair.RandomOtherElement(ref index));
        Assert.Equal(0, index);

        var many = new[] { 0, 1, 2, 3 };
        for (int i = 0; i < 50; i++)
        {
            int before = index;
            many.RandomOtherElement(ref index);
            Assert.NotEqual(before, index);
        }

        // With one element there is no other to pick: it is returned, and the index is neither
        // read as a position nor changed, even though 5 is out of range.
        int single = 5;
        Assert.Equal("only", new[] { "only" }.RandomOtherElement(ref single));
        Assert.Equal(5, single);

        int none = 0;
        Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<string>().RandomOtherElement(ref none));
    }

    [Fact]
    public void Shuffle_permutes_in_place_uniformly_and_draws_nothing_for_short_lists()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        Assert.Same(list, list.Shuffle());
        // Order() returns a sorted view and leaves the list alone, so this only checks that no
        // element was lost or doubled.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, list.Order());

        // If a shuffle of zero or one element drew a number, the draw after it would differ from
        // the first draw after the same seed.
        Rng.Seed(9);
        new List<int>().Shuffle();
        new List<int> { 1 }.Shuffle();
        int next = Rng.Range(0, 1000);
        Rng.Seed(9);
        Assert.Equal(Rng.Range(0, 1000), next);

        // All six orders of three come up about equally often (a swap that skips k = n would never keep one in place).
        var counts = new Dictionary<string, int>();
        // 6000 shuffles over six orders give about 1000 each, with a standard deviation near 29,
        // so the band of 150 either way is about five deviations wide. Rng was seeded just above,
        // which makes the counts repeatable.
        for (int i = 0; i < 6000; i++)
        {
            var key = string.Concat(new[] { 'a', 'b', 'c' }.Shuffle());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData("abc", 0, "bca")]
    [InlineData("abc", 1, "acb")]
    [InlineData("abc", 2, "abc")]
    [InlineData("abc", 3, "abc")]
    [InlineData("a", 0, "a")]
    public void Move_to_last_position(string items, int index, string expected)
    {
        var list = items.ToList();
        // The element at the index goes to the end and those behind it move up one place: index 0
        // turns abc into bca. An index equal to the count, as 3 for abc, changes nothing.
        list.MoveToLastPostion(index);
        Assert.Equal(expected, string.Concat(list));
    }

    [Fact]
    public void Move_to_last_position_ignores_a_missing_list_and_fails_on_a_negative_index()
    {
        List<int>? none = null;
        // An extension method can be called on null without failing at the call, so it is the
        // method itself that has to accept a missing list.
        none.MoveToLastPostion(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int> { 1, 2 }.MoveToLastPostion(-1));

        var table = new int[3];
        table.FillWith(7);
        Assert.Equal(new[] { 7, 7, 7 }, table);
    }

    // ---- Transforms -------------------------------------------------------------------------------------

    private static (Transform Parent, SceneObject A, SceneObject Hidden, SceneObject B, SceneObject Grandchild) Family()
    {
        var parent = new SceneObject("Parent");
        var a = new SceneObject("A");
        var hidden = new SceneObject("Hidden");
        var b = new SceneObject("B");
        var grandchild = new SceneObject("Grandchild");
        foreach (var c in new[] { a, hidden, b })
        {
            c.Transform.SetParent(parent.Transform);
        }

        // Hangs below A and not below the parent, so a method that walks the whole tree would give
        // itself away.
        grandchild.Transform.SetParent(a.Transform);
        hidden.SetActive(false);
        return (parent.Transform, a, hidden, b, grandchild);
    }

    [Fact]
    public void First_level_children_are_the_direct_ones_in_order_with_or_without_inactive_ones()
    {
        var f = Family();
        Assert.Equal(new[] { "A", "Hidden", "B" }, f.Parent.RK_GetFirstLevelChildren(true).Select(t => t.SceneObject.Name));
        Assert.Equal(new[] { "A", "B" }, f.Parent.RK_GetFirstLevelChildren(false).Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void Destroying_all_children_lands_at_the_end_of_the_frame_or_at_once()
    {
        var f = Family();
        Assert.Same(f.Parent, f.Parent.RK_DestroyAllChildren());
        // In a live scene destruction is only requested here, so the children are still counted
        // until the frame ends.
        Assert.Equal(3, f.Parent.ChildCount);
        run.Step();
        Assert.Equal(0, f.Parent.ChildCount);
        Assert.True(f.Hidden.IsDestroyed && f.Grandchild.IsDestroyed);
        Assert.False(f.Parent.SceneObject.IsDestroyed);

        var g = Family();
        Assert.Same(g.Parent, g.Parent.RK_DestroyImmediateAllChildren());
        Assert.Equal(0, g.Parent.ChildCount);
        Assert.True(g.A.IsDestroyed && g.Hidden.IsDestroyed && g.B.IsDestroyed);

        // A template lives outside the scene, where destruction is immediate: every child still goes.
        var template = SceneObject.CreateTemplate("Ring");
        // Four children, because the list shrinks while it is being walked: a forward loop by
        // index would remove the first and third and leave two behind.
        for (int i = 0; i < 4; i++)
        {
            var tower = SceneObject.CreateTemplate("Tower" + i);
            tower.Transform.SetParent(template.Transform);
        }

        template.Transform.RK_DestroyAllChildren();
        Assert.Equal(0, template.Transform.ChildCount);
    }

    // ---- Delayed call -----------------------------------------------------------------------------------

    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void A_delayed_call_survives_disabling_but_not_deactivation()
    {
        var host = new SceneObject("Host").AddComponent<Host>();
        // Starts at -1, outside the accepted range, so a call that never comes fails the check
        // too.
        float calledAt = -1f;
        host.Invoke(() => calledAt = (float)Time.GameTime, 1f);
        run.StepSeconds(0.5f);
        host.Enabled = false;
        // The host is disabled halfway. The two stretches add up to 1.1 s, which leaves room for
        // the call at 1 s.
        run.StepSeconds(0.6f);
        Assert.InRange(calledAt, 0.99f, 1.02f);

        var other = new SceneObject("Other").AddComponent<Host>();
        bool called = false;
        other.Invoke(() => called = true, 0.5f);
        // Deactivating the object drops the pending call for good: it does not run when the delay
        // passes, nor after the object is active again.
        other.SceneObject.SetActive(false);
        run.StepSeconds(1f);
        other.SceneObject.SetActive(true);
        run.StepSeconds(1f);
        Assert.False(called);
    }

    [Fact]
    public void A_delayed_call_of_no_time_waits_for_the_next_frame()
    {
        var host = new SceneObject("Host").AddComponent<Host>();
        int calls = 0;
        // Zero and negative delays are treated alike: neither runs inside Invoke, and both run in
        // the next frame.
        host.Invoke(() => calls++, 0f);
        host.Invoke(() => calls++, -1f);
        Assert.Equal(0, calls);
        run.Step();
        Assert.Equal(2, calls);
    }

    // ---- Tile map ---------------------------------------------------------------------------------------

    private sealed class Grass : TileBase
    {
    }

    private sealed class Rock : TileBase
    {
    }

    [Fact]
    public void Tile_scans_run_row_by_row_from_the_origin_at_depth_zero_within_the_bounds()
    {
        var map = new SceneObject("Map").AddComponent<Tilemap>();
        // Set out of order on purpose, so the sorted result must come from the scan and not from
        // the order of insertion.
        map.SetTile(new Vector3Int(1, 1, 0), new Grass { Name = "g3" });
        map.SetTile(new Vector3Int(-1, 0, 0), new Grass { Name = "g1" });
        map.SetTile(new Vector3Int(0, 0, 0), new Rock { Name = "r" });
        map.SetTile(new Vector3Int(-1, 1, 0), new Grass { Name = "g2" });
        map.SetTile(new Vector3Int(0, 1, 1), new Grass { Name = "deep" });
        Assert.Equal(new Vector3Int(-1, 0, 0), map.Origin);
        // The bounds grow with the tiles: x from -1 to 1 is 3 cells, y from 0 to 1 is 2, and the
        // tile at depth 1 makes z 2.
        Assert.Equal(new Vector3Int(3, 2, 2), map.Size);

        Assert.Equal(new[] { "g1", "g2", "g3" }, map.GetTiles<Grass>().Select(t => t.Name));
        Assert.Equal(new[] { "r" }, map.GetTiles<Rock>().Select(t => t.Name));
        // Five tiles are set, but the one at depth 1 is left out of the count.
        Assert.Equal(4, map.GetNumberOfTiles());

        // Cells outside the bounds are not scanned.
        map.Origin = new Vector3Int(0, 0, 0);
        // Only the cells (0, 0) and (1, 0) are left inside, and of these just the first, with the
        // rock, is filled.
        map.Size = new Vector3Int(2, 1, 1);
        Assert.Equal(1, map.GetNumberOfTiles());
        Assert.Empty(map.GetTiles<Grass>());

        map.SetTile(new Vector3Int(0, 0, 0), null);
        map.CompressBounds();
        // Compressing works from the tiles that exist, not from the bounds set by hand, so it can
        // widen them again. The three grass tiles and the deep one still span the full box without
        // the rock.
        Assert.Equal((new Vector3Int(-1, 0, 0), new Vector3Int(3, 2, 2)), (map.Origin, map.Size));
    }

    // ---- Vectors ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 1.5f, 2.5f, 0, 2, 2)]
    [InlineData(-0.5f, -1.5f, -2.6f, 0, -2, -3)]
    [InlineData(0.49f, 0.51f, 3f, 0, 1, 3)]
    public void Rounding_to_cells_sends_halves_to_the_even_neighbour(float x, float y, float z, int rx, int ry, int rz) =>
        Assert.Equal(new Vector3Int(rx, ry, rz), new Vector3(x, y, z).RoundVector3ToInt());

    /// <summary>
    /// The previous cell is (2, 0, 1) and the offset 0.2, so x or z has to be about 0.5 + 0.2 = 0.7
    /// away before the cell changes. An x of 2.6 would round to 3 but is only 0.6 away and stays at
    /// 2, while 1.2 is 0.8 away and gives 1. This keeps a position near a border from flickering
    /// between two cells.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 0.5f, 1.0f, 2, 0, 1)] // moved past half a cell in x: needs 0.2 more
    [InlineData(2.8f, 0f, 1f, 3, 0, 1)] // far enough
    [InlineData(1.4f, 0f, 1f, 2, 0, 1)] // the other way round
    [InlineData(1.2f, 0f, 1f, 1, 0, 1)]
    [InlineData(2f, 0f, 1.6f, 2, 0, 1)] // z as x
    [InlineData(2f, 0f, 0.3f, 2, 0, 0)]
    [InlineData(2.4f, 1.5f, 1.4f, 2, 2, 1)] // within half a cell: plain rounding; y never has hysteresis
    public void Rounding_with_hysteresis_around_the_previous_cell(float x, float y, float z, int rx, int ry, int rz) =>
        Assert.Equal(new Vector3Int(rx, ry, rz), new Vector3(x, y, z).RoundVector3ToIntWithMinOffset(new Vector3Int(2, 0, 1), 0.2f));
}
