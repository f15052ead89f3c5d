using System.Numerics;

namespace Reelkeep.Desktop;

/// <summary>
/// Collects vertices and triangles. A triangle is wound from its vertices' normals, whatever order the caller
/// names them in, into the order the mirrored view needs (see <see cref="MeshData"/>); triangles without area
/// (the poles of a sphere) are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }

        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertices' normals point.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        var outward = normals[a] + normals[b] + normals[c];
        // Right-handed counter-clockwise (cross along the outward normal) is what the mirrored view turns
        // into clockwise on screen, so such a triangle is stored the other way round.
        bool ccw = Vector3.Dot(cross, outward) > 0f;
        indices.Add((ushort)a);
        indices.Add((ushort)(ccw ? c : b));
        indices.Add((ushort)(ccw ? b : c));
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public MeshData Build() => new(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
