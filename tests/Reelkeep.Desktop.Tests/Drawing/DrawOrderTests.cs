using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Drawing;

public class DrawOrderTests
{
    [Fact]
    public void Opaque_instances_sort_nearest_first_and_keep_their_colours()
    {
        var batch = new MeshBatch([], default, lit: true);
        // More than the batch's first buffer holds, so the depths grow along with the matrices.
        int[] order = [7, 19, 0, 12, 3, 25, 16, 9, 22, 1, 14, 5, 28, 10, 18, 2, 24, 6, 27, 11, 20, 4, 15, 8, 26, 13, 21, 17, 23, 29];
        foreach (int d in order)
        {
            batch.Add(Matrix4x4.CreateTranslation(d, 0, 0), new Color(d / 100f, 0, 0), depth: d * d);
        }

        batch.Add(Matrix4x4.CreateTranslation(-5, 0, 0), new Color(1, 1, 1, 0.5f), depth: 0);
        batch.SortOpaqueNearFirst();

        Assert.Equal(order.Length, batch.OpaqueCount);
        Assert.Equal(1, batch.TransparentCount);
        var opaque = batch.Opaque;
        for (int i = 0; i < opaque.Length; i++)
        {
            // Packed matrices are transposed: the translation sits in the last column, the colour in the last row.
            Assert.Equal(i, opaque[i].M14);
            Assert.Equal(i / 100f, opaque[i].M41, 5);
        }
    }

    [Theory]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("on", true, true)]
    [InlineData(" OFF ", false, false)]
    [InlineData("maybe", true, false)]
    public void MultisamplingStaysOnHardwareUnlessTold(string? setting, bool software, bool expected) =>
        Assert.Equal(expected, WindowOpener.KeepMultisampling(setting, software));
}
