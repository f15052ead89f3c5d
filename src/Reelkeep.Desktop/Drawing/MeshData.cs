using System.Numerics;

namespace Reelkeep.Desktop;

/// <summary>
/// Triangles on the CPU, in the engine's world conventions, ready to upload. Front faces wind clockwise
/// when seen from outside in a right-handed reading of the coordinates: the engine's world is left-handed
/// (+x right, +y up, +z forward) and its view matrix mirrors z into the driver's −z, so that is the order
/// that comes out counter-clockwise on screen, which is what the driver keeps when it culls back faces.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException("Every vertex needs a position, a normal and a texture coordinate.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in threes.");
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
