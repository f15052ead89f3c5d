/*
 * Checks where the units of triangle and square formations stand, first as flat places computed by
 * WaveManager, then as world positions of units spawned by a wave. Places are compared index by
 * index, so the spawn order is part of what is tested, not just the shape. The flat cases need no
 * runner; the world cases spawn through a LevelFixture whose path is a single known point.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Game.Tests.Level;

public class FormationTests
{
    // (n, offset, places as x, z pairs in spawn order)
    public static TheoryData<int, float, float[]> Triangles => new()
    {
        { 0, 1f, [] },
        { 1, 1f, [0, 0] },
        { 2, 1f, [0.5f, 0, 0.5f, -1] },
        { 3, 1f, [0.5f, 0, 1, -1, 0, -1] },
        { 4, 1f, [1, 0, 0.5f, -1, 1.5f, -1, 1, -2] },
        { 5, 1f, [1, 0, 0.5f, -1, 1.5f, -1, 2, -2, 0, -2] },
        { 6, 1f, [1, 0, 0.5f, -1, 1.5f, -1, 2, -2, 1, -2, 0, -2] },
        { 7, 1f, [1.5f, 0, 1, -1, 2, -1, 0.5f, -2, 1.5f, -2, 2.5f, -2, 1.5f, -3] },
        { 8, 1f, [1.5f, 0, 1, -1, 2, -1, 0.5f, -2, 1.5f, -2, 2.5f, -2, 3, -3, 0, -3] },
        { 4, 2f, [2, 0, 1, -2, 3, -2, 2, -4] },
    };

    /// <summary>
    /// Columns run along z and are as long as the square root of n rounded up; x grows when one is
    /// full. For n = 5 the length is 3, giving three places at x = 0 and two at x = 1.
    /// </summary>
    public static TheoryData<int, float, float[]> Squares => new()
    {
        { 0, 1f, [] },
        { 2, 3f, [0, 0, 0, 3] },
        { 3, 1f, [0, 0, 0, 1, 1, 0] },
        { 5, 1f, [0, 0, 0, 1, 0, 2, 1, 0, 1, 1] },
        { 10, 1f, [0, 0, 0, 1, 0, 2, 0, 3, 1, 0, 1, 1, 1, 2, 1, 3, 2, 0, 2, 1] },
    };

    /// <summary>
    /// Each row lies one offset further back in z and is one place wider, with x shifted so that
    /// the lowest corner is 0. A last row of one stands in the middle (n = 4: x = 1); a longer one
    /// spreads over the full width from high x to low (n = 5: 2, then 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Triangles))]
    public void Triangle_places(int n, float offset, float[] expected)
    {
        var places = new List<Vector3>();
        WaveManager.TrianglePlaces(n, offset, places);
        AssertPlaces(expected, places);
    }

    [Theory]
    [MemberData(nameof(Squares))]
    public void Square_places(int n, float offset, float[] expected)
    {
        var places = new List<Vector3>();
        WaveManager.SquarePlaces(n, offset, places);
        AssertPlaces(expected, places);
    }

    /// <summary>
    /// The two patterns face opposite ways. The triangle's place (1, -1) becomes (11, 0, 1), its
    /// negative z pointing away from the origin, while the square's (0, 1) becomes (11, 0, 0), its
    /// positive z pointing away.
    /// </summary>
    [Theory]
    [InlineData(EnemyMovementPattern.Triangle, new float[] { 10, 0, 0.5f, 11, 0, 1, 11, 0, 0 })]
    [InlineData(EnemyMovementPattern.Square, new float[] { 10, 0, 0, 11, 0, 0, 10, 0, -1 })]
    public void Formation_of_three_at_ten_on_x_spawns_at_world_places_in_order(EnemyMovementPattern pattern, float[] expected)
    {
        using var run = new HeadlessRunner();
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(10, 0, 0)));
        level.Waves.StartWave(LevelFixture.Level(LevelFixture.Formation(pattern, 3)));
        run.Step(1);

        Assert.Equal(3, level.Alive.Count);
        for (int i = 0; i < 3; i++)
        {
            var want = new Vector3(expected[3 * i], expected[3 * i + 1], expected[3 * i + 2]);
            AssertNear(want, level.Alive[i].Transform.Position);
        }
    }

    [Fact]
    public void Spawn_point_above_origin_tilts_the_frame_so_places_further_out_lie_higher()
    {
        using var run = new HeadlessRunner();
        // N = (0, 0.6, -0.8): the rows behind the triangle's apex and the square's outward line climb with it.
        var level = new LevelFixture(LevelFixture.PointPath(new Vector3(0, 6, -8)));
        level.Waves.StartWave(LevelFixture.Level(
            LevelFixture.Formation(EnemyMovementPattern.Triangle, 3),
            LevelFixture.Formation(EnemyMovementPattern.Square, 2)));
        run.Step(1);

        // The first three are the triangle, the last two the square, as both waves spawn in the
        // same step. One offset outward adds N: 6 + 0.6 and -8 - 0.8.
        Vector3[] expected =
        [
            new(0.5f, 6, -8), new(1, 6.6f, -8.8f), new(0, 6.6f, -8.8f),
            new(0, 6, -8), new(0, 6.6f, -8.8f),
        ];
        Assert.Equal(expected.Length, level.Alive.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertNear(expected[i], level.Alive[i].Transform.Position);
        }
    }

    /// <summary>
    /// Expected values are x, z pairs and height must be 0. The count is checked first, so the loop
    /// cannot run past either list.
    /// </summary>
    private static void AssertPlaces(float[] expected, List<Vector3> places)
    {
        Assert.Equal(expected.Length / 2, places.Count);
        for (int i = 0; i < places.Count; i++)
        {
            AssertNear(new Vector3(expected[2 * i], 0, expected[2 * i + 1]), places[i]);
        }
    }

    /// <summary>
    /// Compares by distance, since scaling and turning the places leaves small float rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
