using System.Numerics;
using System.Runtime.CompilerServices;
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

    private readonly bool quadFaces;

    // Chunks holding what the last Draw baked, so that Redraw can draw them again as they are.
    private int chunksBaked;

    public MergedBatch(MeshData source)
    {
        this.source = source;
        perChunk = Math.Max(1, ushort.MaxValue / Math.Max(1, source.Positions.Length));
        quadFaces = IsQuadFaces(source);
    }

    /// <summary>
    /// Whether <paramref name="source"/> is flat four-cornered faces one after another (a box, a plane), every
    /// face with the same corner order and texture coordinates. The visible faces of such a mesh can then be
    /// packed together and drawn with the index list of the first ones.
    /// </summary>
    public static bool IsQuadFaces(MeshData source)
    {
        int verts = source.Positions.Length;
        var idx = source.Indices;
        if (verts == 0 || verts % 4 != 0 || idx.Length != verts / 4 * 6)
        {
            return false;
        }

        for (int q = 0; q < verts / 4; q++)
        {
            for (int k = 0; k < 6; k++)
            {
                if (idx[q * 6 + k] != idx[k] + q * 4)
                {
                    return false;
                }
            }

            for (int c = 0; c < 4; c++)
            {
                if (source.Normals[q * 4 + c] != source.Normals[q * 4] || source.Uvs[q * 4 + c] != source.Uvs[c])
                {
                    return false;
                }
            }
        }

        for (int k = 0; k < 6; k++)
        {
            if (idx[k] >= 4)
            {
                return false;
            }
        }

        return true;
    }

    // Fewest instances a chunk has room for: below that, making it again costs more than the room it saves.
    private const int LeastRoom = 8;

    /// <summary>
    /// Room for <paramref name="instances"/>, rounded up to a power of two and at most a full chunk. A chunk made
    /// full at once would fill and upload 65 535 vertices for the three towers it holds, and the first frame
    /// with new batches (a level's start, the scenery settling) would pay that for each of them.
    /// </summary>
    private int RoomFor(int instances) =>
        Math.Min(perChunk, Math.Max(LeastRoom, (int)BitOperations.RoundUpToPowerOf2((uint)instances)));

    /// <summary>Instances the chunks made so far have room for, in all.</summary>
    public int Room
    {
        get
        {
            int room = 0;
            foreach (var c in chunks)
            {
                room += c.Instances;
            }

            return room;
        }
    }

    /// <summary>Triangles drawn by the last <see cref="Draw"/>.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Bakes and draws <paramref name="packed"/> (instance matrices as <see cref="MeshBatch.Pack"/> makes them).</summary>
    /// <param name="eye">Where the camera is: faces of boxes turned away from it are left out.</param>
    public void Draw(ReadOnlySpan<Matrix4x4> packed, Material material, Vector3 eye)
    {
        LastTriangles = 0;
        LastDrawCalls = 0;
        chunksBaked = 0;
        int verts = source.Positions.Length;
        for (int start = 0, c = 0; start < packed.Length; start += perChunk, c++)
        {
            int n = Math.Min(perChunk, packed.Length - start);
            if (c == chunks.Count)
            {
                chunks.Add(new Chunk(source, RoomFor(n)));
            }
            else if (chunks[c].Instances < n)
            {
                // Grown past its room: made again twice as big (or full), so a growing crowd remakes it only a few times.
                chunks[c].Dispose();
                chunks[c] = new Chunk(source, RoomFor(n));
            }

            var chunk = chunks[c];
            int floats = n * verts * 3;
            var positionsOut = new Span<float>(chunk.PositionsPtr, floats);
            var normalsOut = new Span<float>(chunk.NormalsPtr, floats);
            var colorsOut = new Span<byte>(chunk.ColorsPtr, n * verts * 4);
            int written;
            if (quadFaces)
            {
                written = BakeFacing(packed.Slice(start, n), source, eye, positionsOut, normalsOut, colorsOut);
            }
            else
            {
                Bake(packed.Slice(start, n), source, positionsOut, normalsOut, colorsOut);
                written = n * verts;
            }

            chunksBaked = c + 1;
            chunk.Vertices = written;
            chunk.Triangles = quadFaces ? written / 2 : n * source.TriangleCount;
            if (written == 0)
            {
                continue;
            }

            var mesh = chunk.Mesh;
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, chunk.PositionsPtr, written * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, chunk.NormalsPtr, written * 12, 0);
            Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, chunk.ColorsPtr, written * 4, 0);
            DrawChunk(chunk, material);
        }
    }

    /// <summary>
    /// Draws again what the last <see cref="Draw"/> baked, from the buffers already on the card: for instances
    /// that have not changed since, nothing is baked nor uploaded.
    /// </summary>
    public void Redraw(Material material)
    {
        LastTriangles = 0;
        LastDrawCalls = 0;
        for (int c = 0; c < chunksBaked; c++)
        {
            if (chunks[c].Vertices > 0)
            {
                DrawChunk(chunks[c], material);
            }
        }
    }

    private void DrawChunk(Chunk chunk, Material material)
    {
        var mesh = chunk.Mesh;
        mesh.VertexCount = chunk.Vertices;
        mesh.TriangleCount = chunk.Triangles;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        LastTriangles += mesh.TriangleCount;
        LastDrawCalls++;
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
            var x = new PackedInstance(packed[i]);
            for (int v = 0; v < verts; v++)
            {
                x.Write(positions[v], x.Normal(normals[v]), positionsOut, normalsOut, colorsOut, ref f, ref b);
            }
        }
    }

    /// <summary>
    /// Like <see cref="Bake"/> for a mesh of flat quads (<see cref="IsQuadFaces"/>), but writes only the faces
    /// turned towards <paramref name="eye"/>, one after another; returns the vertices written. The driver would
    /// cull the others anyway, after paying to transform them: half of every box.
    /// </summary>
    public static int BakeFacing(ReadOnlySpan<Matrix4x4> packed, MeshData source, Vector3 eye, Span<float> positionsOut, Span<float> normalsOut, Span<byte> colorsOut)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        int verts = positions.Length;
        int f = 0;
        int b = 0;
        for (int i = 0; i < packed.Length; i++)
        {
            var x = new PackedInstance(packed[i]);
            for (int q = 0; q < verts; q += 4)
            {
                var n = x.Normal(normals[q]);
                if (Vector3.Dot(n, eye - x.Position(positions[q])) <= 0f)
                {
                    continue;
                }

                for (int v = q; v < q + 4; v++)
                {
                    x.Write(positions[v], n, positionsOut, normalsOut, colorsOut, ref f, ref b);
                }
            }
        }

        return f / 3;
    }

    private static byte ToByte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var c in chunks)
        {
            c.Dispose();
        }

        chunks.Clear();
        chunksBaked = 0;
    }

    /// <summary>
    /// One packed instance ready for baking. The packed matrix holds the world matrix transposed: its first
    /// three rows, dotted with (p, 1), give the world position. Its columns are the scaled axes; dividing a
    /// normal by their squared lengths before the same dot products is the inverse transpose without an
    /// inverse. The fourth row is the colour.
    /// </summary>
    private readonly struct PackedInstance
    {
        private readonly Vector4 r0;
        private readonly Vector4 r1;
        private readonly Vector4 r2;
        private readonly Vector3 inv;
        private readonly byte cr;
        private readonly byte cg;
        private readonly byte cb;
        private readonly byte ca;

        public PackedInstance(in Matrix4x4 m)
        {
            r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
            r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
            r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
            inv = new Vector3(
                1f / MathF.Max(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31, 1e-10f),
                1f / MathF.Max(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, 1e-10f),
                1f / MathF.Max(m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33, 1e-10f));
            cr = ToByte(m.M41);
            cg = ToByte(m.M42);
            cb = ToByte(m.M43);
            ca = ToByte(m.M44);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Position(Vector3 p)
        {
            var p4 = new Vector4(p, 1f);
            return new Vector3(Vector4.Dot(r0, p4), Vector4.Dot(r1, p4), Vector4.Dot(r2, p4));
        }

        /// <summary>The world normal, not yet of unit length.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Normal(Vector3 n)
        {
            var n4 = new Vector4(n * inv, 0f);
            return new Vector3(Vector4.Dot(r0, n4), Vector4.Dot(r1, n4), Vector4.Dot(r2, n4));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(Vector3 position, Vector3 normal, Span<float> positionsOut, Span<float> normalsOut, Span<byte> colorsOut, ref int f, ref int b)
        {
            var p = Position(position);
            positionsOut[f] = p.X;
            positionsOut[f + 1] = p.Y;
            positionsOut[f + 2] = p.Z;
            normalsOut[f] = normal.X;
            normalsOut[f + 1] = normal.Y;
            normalsOut[f + 2] = normal.Z;
            f += 3;
            colorsOut[b] = cr;
            colorsOut[b + 1] = cg;
            colorsOut[b + 2] = cb;
            colorsOut[b + 3] = ca;
            b += 4;
        }
    }

    /// <summary>One dynamic mesh with room for a fixed number of instances; Raylib owns its CPU-side arrays.</summary>
    private sealed class Chunk : IDisposable
    {
        private Mesh mesh;

        public Chunk(MeshData source, int instances)
        {
            Instances = instances;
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

        /// <summary>Instances there is room for.</summary>
        public int Instances { get; }

        /// <summary>Vertices and triangles the last bake left in the buffers.</summary>
        public int Vertices { get; set; }

        public int Triangles { get; set; }

        public float* PositionsPtr => mesh.Vertices;

        public float* NormalsPtr => mesh.Normals;

        public byte* ColorsPtr => mesh.Colors;

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }
}
