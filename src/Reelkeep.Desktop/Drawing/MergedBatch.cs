using System.Numerics;
using Raylib_cs;

namespace Reelkeep.Desktop;

/// <summary>
/// One batch's instances baked into a few large meshes on the CPU each frame: every instance's vertices moved
/// to world space, its colour written per vertex, then one plain draw per chunk. Software renderers such as
/// Mesa's pay for every instance of an instanced draw almost as for a draw call of its own, and a few big
/// meshes of the same triangles cost them far less. The index lists and texture coordinates never change, so
/// only positions, normals and colours are uploaded again. Chunks stay under the 65 535 vertices a mesh with
/// 16-bit indices can reach, and once the scene has grown to its size nothing is allocated.
/// </summary>
internal sealed unsafe class MergedBatch : IDisposable
{
    private readonly MeshData source;
    private readonly List<Chunk> chunks = new();
    private readonly int perChunk;

    public MergedBatch(MeshData source)
    {
        this.source = source;
        perChunk = Math.Max(1, ushort.MaxValue / Math.Max(1, source.Positions.Length));
    }

    /// <summary>Triangles drawn by the last <see cref="Draw"/>.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Bakes and draws <paramref name="packed"/> (instance matrices as <see cref="MeshBatch.Pack"/> makes them).</summary>
    public void Draw(ReadOnlySpan<Matrix4x4> packed, Material material)
    {
        LastTriangles = 0;
        LastDrawCalls = 0;
        int verts = source.Positions.Length;
        for (int start = 0, c = 0; start < packed.Length; start += perChunk, c++)
        {
            int n = Math.Min(perChunk, packed.Length - start);
            if (c == chunks.Count)
            {
                chunks.Add(new Chunk(source, perChunk));
            }

            var chunk = chunks[c];
            int floats = n * verts * 3;
            Bake(packed.Slice(start, n), source, new Span<float>(chunk.PositionsPtr, floats), new Span<float>(chunk.NormalsPtr, floats), new Span<byte>(chunk.ColorsPtr, n * verts * 4));
            var mesh = chunk.Mesh;
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, chunk.PositionsPtr, n * verts * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, chunk.NormalsPtr, n * verts * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, chunk.ColorsPtr, n * verts * 4, 0);
            mesh.VertexCount = n * verts;
            mesh.TriangleCount = n * source.TriangleCount;
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            LastTriangles += mesh.TriangleCount;
            LastDrawCalls++;
        }
    }

    /// <summary>
    /// Writes the world-space positions, normals (not yet of unit length) and RGBA colours of every vertex of
    /// <paramref name="source"/> for each packed instance, instance after instance.
    /// </summary>
    public static void Bake(ReadOnlySpan<Matrix4x4> packed, MeshData source, Span<float> positionsOut, Span<float> normalsOut, Span<byte> colorsOut)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        int verts = positions.Length;
        int f = 0;
        int b = 0;
        for (int i = 0; i < packed.Length; i++)
        {
            ref readonly var m = ref packed[i];
            // The packed matrix holds the world matrix transposed: its first three rows, dotted with (p, 1),
            // give the world position. Its columns are the scaled axes; dividing a normal by their squared
            // lengths before the same dot products is the inverse transpose without an inverse.
            var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
            var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
            var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
            var inv = new Vector3(
                1f / MathF.Max(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31, 1e-10f),
                1f / MathF.Max(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, 1e-10f),
                1f / MathF.Max(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33, 1e-10f));
            byte cr = ToByte(m.M41);
            byte cg = ToByte(m.M42);
            byte cb = ToByte(m.M43);
            byte ca = ToByte(m.M44);
            for (int v = 0; v < verts; v++)
            {
                var p = new Vector4(positions[v], 1f);
                positionsOut[f] = Vector4.Dot(r0, p);
                positionsOut[f + 1] = Vector4.Dot(r1, p);
                positionsOut[f + 2] = Vector4.Dot(r2, p);
                var n = new Vector4(normals[v] * inv, 0f);
                normalsOut[f] = Vector4.Dot(r0, n);
                normalsOut[f + 1] = Vector4.Dot(r1, n);
                normalsOut[f + 2] = Vector4.Dot(r2, n);
                f += 3;
                colorsOut[b] = cr;
                colorsOut[b + 1] = cg;
                colorsOut[b + 2] = cb;
                colorsOut[b + 3] = ca;
                b += 4;
            }
        }
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            c.Dispose();
        }

        chunks.Clear();
    }

    /// <summary>One dynamic mesh with room for a fixed number of instances; Raylib owns its CPU-side arrays.</summary>
    private sealed class Chunk : IDisposable
    {
        private Mesh mesh;

        public Chunk(MeshData source, int instances)
        {
            int verts = source.Positions.Length;
            mesh = new Mesh
            {
                VertexCount = instances * verts,
                TriangleCount = instances * source.TriangleCount,
            };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            for (int i = 0; i < instances; i++)
            {
                int vb = i * verts;
                for (int v = 0; v < verts; v++)
                {
                    mesh.TexCoords[(vb + v) * 2] = source.Uvs[v].X;
                    mesh.TexCoords[(vb + v) * 2 + 1] = source.Uvs[v].Y;
                }

                int ib = i * source.Indices.Length;
                for (int k = 0; k < source.Indices.Length; k++)
                {
                    mesh.Indices[ib + k] = (ushort)(vb + source.Indices[k]);
                }
            }

            fixed (Mesh* p = &mesh)
            {
                Raylib.UploadMesh(p, true);
            }
        }

        public Mesh Mesh => mesh;

        public float* PositionsPtr => mesh.Vertices;

        public float* NormalsPtr => mesh.Normals;

        public byte* ColorsPtr => mesh.Colors;

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }
}
