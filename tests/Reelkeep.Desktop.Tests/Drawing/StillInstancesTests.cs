/*
 * Checks when instances that stand still may keep their baked geometry. Fill clears and refills a
 * MeshBatch as a new frame would, and SettleStill reports whether the still ones must be baked
 * again, so what it compares against has to survive Clear. RendererSlot covers the step before
 * that, deciding from the packed matrix of each frame whether a renderer counts as still.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Drawing;

public class StillInstancesTests
{
    private static readonly Vector3 Eye = new(0, 10, -10);

    /// <summary>Adds three still walls (the middle one changed as <paramref name="change"/> says) and one walker.</summary>
    private static void Fill(MeshBatch batch, string change)
    {
        batch.Clear();
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && change == "gone")
            {
                continue;
            }

            var world = Matrix4x4.CreateTranslation(change == "moved" && i == 1 ? 1.001f : i, 0, 0);
            var color = change == "recoloured" && i == 1 ? new Color(1f, 0.5f, 0.5f) : new Color(0.5f, 0.5f, 0.5f);
            // Added farthest first, so a sort has something to do.
            batch.Add(world, color, depth: 10 - i, isStill: true);
        }

        batch.Add(Matrix4x4.CreateTranslation(5, 0, 0), new Color(1, 1, 1), depth: 1);
    }

    [Theory]
    [InlineData("none", false, false)]
    [InlineData("moved", false, true)]
    [InlineData("recoloured", false, true)]
    [InlineData("gone", false, true)]
    [InlineData("none", true, true)]
    public void StillInstancesAreBakedAgainOnlyWhenOneOfThemOrTheEyeChanged(string change, bool eyeMoves, bool rebakes)
    {
        var batch = new MeshBatch([], default, lit: true);
        Fill(batch, "none");
        Assert.True(batch.SettleStill(Eye));
        Assert.Equal(3, batch.StillCount);
        Assert.Equal(1, batch.OpaqueCount);
        // M14 holds the x translation. Depths 10, 9 and 8 put wall 2 first, although wall 0 is
        // closest to Eye, so the order follows the depth passed to Add.
        Assert.Equal([2f, 1f, 0f], [batch.Still[0].M14, batch.Still[1].M14, batch.Still[2].M14]);

        Fill(batch, change);
        Assert.Equal(rebakes, batch.SettleStill(eyeMoves ? Eye + Vector3.UnitX : Eye));
        // Once settled, the same frame again needs nothing.
        Fill(batch, change);
        Assert.False(batch.SettleStill(eyeMoves ? Eye + Vector3.UnitX : Eye));
    }

    [Fact]
    public void Renderers_count_as_still_after_standing_unchanged_and_stop_at_their_first_change()
    {
        var slot = new RendererSlot(new MeshBatch([], default, lit: true));
        var here = MeshBatch.Pack(Matrix4x4.CreateTranslation(1, 2, 3), new Color(1, 1, 1));
        // Same place, other colour: the tint is part of the packed matrix, so a flash alone ends
        // stillness.
        var flashed = MeshBatch.Pack(Matrix4x4.CreateTranslation(1, 2, 3), new Color(1, 0, 0));
        for (int i = 0; i < RendererSlot.FramesToSettle; i++)
        {
            Assert.False(slot.Settle(here));
        }

        Assert.True(slot.Settle(here));
        Assert.False(slot.Settle(flashed));
        // Going back to the earlier matrix is itself a change from the flashed one, so the count
        // does not resume.
        Assert.False(slot.Settle(here));
    }
}
