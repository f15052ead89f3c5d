/*
 * Checks the vertex data that MergedBatch writes when it flattens several packed instances of one
 * mesh into shared arrays. Bake writes each vertex of each instance, and the test recomputes
 * positions, normals and colours from the unpacked matrices to compare. BakeFacing writes only the
 * faces turned to an eye point and returns how many vertices it wrote, so only that leading
 * stretch of the arrays is read back.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop.Tests.Drawing;

public class MergedBatchTests
{
    [Fact]
    public void Baked_vertices_match_the_instances_world_transform_and_colour()
    {
        var cube = PrimitiveMeshes.Build(PrimitiveMesh.Cube);
        // A skewing mix of non-uniform scale and rotation is where a normal goes wrong if it is not the inverse transpose.
        var worlds = new[]
        {
            Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(5f, 1f, -2f),
            Matrix4x4.CreateTranslation(-1f, 0f, 4f),
        };
        var colours = new[] { new Color(1f, 0.5f, 0f), new Color(0.2f, 0.4f, 0.6f, 0.5f) };
        var packed = new Matrix4x4[2];
        for (int i = 0; i < 2; i++)
        {
            packed[i] = MeshBatch.Pack(worlds[i], colours[i]);
        }

        int verts = cube.Positions.Length;
        var positions = new float[2 * verts * 3];
        var normals = new float[2 * verts * 3];
        var bytes = new byte[2 * verts * 4];
        MergedBatch.Bake(packed, cube, positions, normals, bytes);

        for (int i = 0; i < 2; i++)
        {
            Matrix4x4.Invert(worlds[i], out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int v = 0; v < verts; v++)
            {
                // Instances lie one after another, three floats to a vertex: instance 1 begins at
                // float verts * 3, and its vertex 2 six floats later.
                int k = (i * verts + v) * 3;
                var expected = Vector3.Transform(cube.Positions[v], worlds[i]);
                Assert.True(Vector3.Distance(expected, new Vector3(positions[k], positions[k + 1], positions[k + 2])) < 1e-4f);
                var expectedNormal = Vector3.Normalize(Vector3.TransformNormal(cube.Normals[v], normalMatrix));
                // Only the direction is compared, since the inverse transpose of a scaled matrix
                // changes a normal's length.
                var baked = Vector3.Normalize(new Vector3(normals[k], normals[k + 1], normals[k + 2]));
                Assert.True(Vector3.Dot(expectedNormal, baked) > 0.9999f, $"normal {baked} instead of {expectedNormal}");
            }

            int c = i * verts * 4;
            // Channels round to the nearest byte: 0.5 gives 127.5 + 0.5 = 128, and 0.2 gives 51.5,
            // cut to 51. Only the first vertex of each instance is looked at.
            Assert.Equal(new byte[] { (byte)(colours[i].R * 255 + 0.5f), (byte)(colours[i].G * 255 + 0.5f), (byte)(colours[i].B * 255 + 0.5f), (byte)(colours[i].A * 255 + 0.5f) }, bytes[c..(c + 4)]);
        }
    }

    [Theory]
    [InlineData(0f, 20f, 0f, 1)]
    [InlineData(10f, 10f, -10f, 3)]
    [InlineData(0f, 0f, 0f, 0)]
    public void BoxesKeepOnlyTheFacesTurnedToTheEye(float x, float y, float z, int faces)
    {
        var cube = PrimitiveMeshes.Build(PrimitiveMesh.Cube);
        Assert.True(MergedBatch.IsQuadFaces(cube));
        Assert.False(MergedBatch.IsQuadFaces(PrimitiveMeshes.Build(PrimitiveMesh.Sphere)));
        // A box turned and stretched, and one beside it: each face kept must face the eye in world space.
        var worlds = new[]
        {
            Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0f, 0f) * Matrix4x4.CreateTranslation(0f, 1f, 0f),
            Matrix4x4.CreateTranslation(0f, 1f, 0f),
        };
        var packed = new Matrix4x4[2];
        for (int i = 0; i < 2; i++)
        {
            packed[i] = MeshBatch.Pack(worlds[i], new Color(1f, 1f, 1f));
        }

        // Both boxes are placed at (0, 1, 0), so the same shift makes x, y, z an offset from them.
        // Straight above, only the tops face the eye; off a corner, three faces do; at offset zero
        // the eye is inside and none does.
        var eye = new Vector3(x, y, z) + new Vector3(0f, 1f, 0f);
        int verts = cube.Positions.Length;
        var positions = new float[2 * verts * 3];
        var normals = new float[2 * verts * 3];
        var bytes = new byte[2 * verts * 4];
        int written = MergedBatch.BakeFacing(packed, cube, eye, positions, normals, bytes);

        // Two boxes with four vertices a face: the corner view expects 2 * 3 * 4 = 24.
        Assert.Equal(2 * faces * 4, written);
        for (int v = 0; v < written; v++)
        {
            var p = new Vector3(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]);
            var n = new Vector3(normals[v * 3], normals[v * 3 + 1], normals[v * 3 + 2]);
            Assert.True(Vector3.Dot(n, eye - p) > 0f);
        }
    }
}
