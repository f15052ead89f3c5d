/*
 * Copies a mesh's vertex data and triangle indices into Raylib-allocated arrays, then sends them
 * to the card in one static upload.
 */
using Raylib_cs;

namespace Reelkeep.Desktop;

/// <summary>Uploads <see cref="MeshData"/> into a Raylib mesh on the graphics card.</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.Positions.Length,
            TriangleCount = data.TriangleCount,
        };
        // The Alloc calls size their arrays from VertexCount and TriangleCount, so both counts
        // must be set first.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < data.Positions.Length; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X;
            mesh.TexCoords[i * 2 + 1] = t.Y;
        }

        for (int i = 0; i < data.Indices.Length; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        // The upload writes the buffer ids into this local through the pointer, so the struct is
        // returned only afterwards.
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
