/*
 * Generates the geometry of the built-in shapes in code, centred on the origin and one unit
 * across, with the capsule two units tall. A static entry point picks a level of detail and
 * creates a short-lived instance that holds only the segment and ring counts. That instance
 * dispatches on the requested kind, and the chosen shape method fills its own MeshBuilder and
 * returns the built data. Vertices must be added before the quads or triangles that refer to them,
 * because faces are wired by index arithmetic over the order of adding.
 */
using System.Numerics;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>The built-in shapes at the unit sizes <see cref="PrimitiveMesh"/> promises.</summary>
internal sealed class PrimitiveMeshes
{
    /// <summary>Segments around and rings from pole to pole of the round shapes, near the camera.</summary>
    public const int Segments = 12;
    /// <summary>
    /// Capsule cuts this count in two at its equator, so it has to stay even, and so does LowRings.
    /// </summary>
    public const int Rings = 8;

    /// <summary>The same for shapes that cover only a few pixels: a software renderer pays per triangle.</summary>
    public const int LowSegments = 6;
    public const int LowRings = 4;

    /// <summary>The same for shapes only a few pixels across (eyes, horns, spear shafts far off).</summary>
    public const int TinySegments = 5;
    /// <summary>
    /// An odd count has no ring on the equator, which Capsule needs; HasTinyDetail answers false
    /// for that shape.
    /// </summary>
    public const int TinyRings = 3;

    /// <summary>
    /// Both counts are divisors in the angle and texture coordinate sums, so neither may be zero.
    /// </summary>
    private readonly int segments;
    private readonly int rings;

    private PrimitiveMeshes(int segments, int rings)
    {
        this.segments = segments;
        this.rings = rings;
    }

    /// <summary>Whether the shape has a coarser version for small, far-away instances.</summary>
    public static bool HasLowDetail(PrimitiveMesh kind) => kind is not (PrimitiveMesh.Cube or PrimitiveMesh.Plane);

    /// <summary>Whether the shape has a coarsest version for instances only a few pixels across.</summary>
    public static bool HasTinyDetail(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    /// <summary>
    /// Cube and Plane ignore the counts, so lowDetail gives them the same geometry. A sphere drops
    /// from 12 * 8 = 96 quads to 6 * 4 = 24.
    /// </summary>
    public static MeshData Build(PrimitiveMesh kind, bool lowDetail = false) =>
        (lowDetail ? new PrimitiveMeshes(LowSegments, LowRings) : new PrimitiveMeshes(Segments, Rings)).Shape(kind);

    public static MeshData BuildTiny(PrimitiveMesh kind) => new PrimitiveMeshes(TinySegments, TinyRings).Shape(kind);

    private MeshData Shape(PrimitiveMesh kind)
    {
        return kind switch
        {
            PrimitiveMesh.Cube => Cube(),
            PrimitiveMesh.Sphere => Sphere(),
            PrimitiveMesh.Cylinder => Cylinder(),
            PrimitiveMesh.Cone => Cone(),
            PrimitiveMesh.Capsule => Capsule(),
            PrimitiveMesh.Plane => Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such primitive."),
        };
    }

    /// <summary>
    /// Each face gets four vertices of its own, 24 in all, because a corner shared by three faces
    /// would need three different normals.
    /// </summary>
    private MeshData Cube()
    {
        var b = new MeshBuilder();
        // In each row U cross V equals N, so the corners below run the same way round on each face
        // as seen from outside. Swapping U and V in one row would reverse that face.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        foreach (var (n, u, v) in faces)
        {
            // For the +X face c is (0.5, 0, 0), which puts i0 at (0.5, -0.5, -0.5) and i2 at (0.5,
            // 0.5, 0.5).
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            b.Quad(i0, i1, i2, i3);
        }

        return b.Build();
    }

    private MeshData Sphere()
    {
        var b = new MeshBuilder();
        AddSphereBand(b, 0, rings, 0f);
        return b.Build();
    }

    private MeshData Capsule()
    {
        // Two half spheres of radius 0.5 a unit apart: total height 2, like a default capsule collider.
        var b = new MeshBuilder();
        // With 8 rings half is 4, and ring 4 lies at theta = pi / 2, the equator. Both halves
        // include that ring, each at its own height.
        int half = rings / 2;
        AddSphereBand(b, 0, half, 0.5f);
        int bottomFirst = b.VertexCount;
        AddSphereBand(b, half, rings, -0.5f);
        // The straight band joins the top half's last ring to the bottom half's first.
        int topLast = bottomFirst - (segments + 1);
        for (int s = 0; s < segments; s++)
        {
            b.Quad(topLast + s, topLast + s + 1, bottomFirst + s + 1, bottomFirst + s);
        }

        return b.Build();
    }

    /// <summary>rings <paramref name="fromRing"/>..<paramref name="toRing"/> of a sphere of radius 0.5 moved up by <paramref name="yOffset"/>.</summary>
    private void AddSphereBand(MeshBuilder b, int fromRing, int toRing, float yOffset)
    {
        // Taken before adding anything, so the indices also hold when the builder already contains
        // another band, as in Capsule.
        int first = b.VertexCount;
        for (int r = fromRing; r <= toRing; r++)
        {
            float theta = MathF.PI * r / rings;
            float y = MathF.Cos(theta);
            float ringRadius = MathF.Sin(theta);
            // The last column repeats the first one's position with u = 1 instead of 0; sharing
            // the vertex would squeeze the whole texture backwards into the final segment.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Cos(phi), y, ringRadius * MathF.Sin(phi));
                // The offset moves the position only, so the normal still points away from the
                // half sphere's own centre.
                b.Vertex(n * 0.5f + new Vector3(0, yOffset, 0), n, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        int rows = toRing - fromRing;
        for (int r = 0; r < rows; r++)
        {
            int row = first + r * (segments + 1);
            int next = row + segments + 1;
            for (int s = 0; s < segments; s++)
            {
                b.Quad(row + s, row + s + 1, next + s + 1, next + s);
            }
        }
    }

    private MeshData Cylinder()
    {
        var b = new MeshBuilder();
        int side = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var (cos, sin) = Angle(s);
            var n = new Vector3(cos, 0, sin);
            b.Vertex(new Vector3(cos * 0.5f, -0.5f, sin * 0.5f), n, new Vector2((float)s / segments, 1));
            b.Vertex(new Vector3(cos * 0.5f, 0.5f, sin * 0.5f), n, new Vector2((float)s / segments, 0));
        }

        for (int s = 0; s < segments; s++)
        {
            // Vertices alternate bottom, top, so a column starts every two indices: s = 3 gives i
            // = 6 and the quad 6, 8, 9, 7.
            int i = side + s * 2;
            b.Quad(i, i + 2, i + 3, i + 1);
        }

        // The caps add their own rim vertices, since the side's normals point outwards and would
        // round off the edge's shading.
        AddCap(b, 0.5f, Vector3.UnitY);
        AddCap(b, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    private MeshData Cone()
    {
        var b = new MeshBuilder();
        // Slant normal of a cone of radius 0.5 over height 1: (cos, r/h, sin) before normalising.
        for (int s = 0; s < segments; s++)
        {
            var (c0, s0) = Angle(s);
            var (c1, s1) = Angle(s + 1);
            var (cm, sm) = Angle(s + 0.5f);
            int a = b.Vertex(new Vector3(c0 * 0.5f, -0.5f, s0 * 0.5f), new Vector3(c0, 0.5f, s0), new Vector2((float)s / segments, 1));
            int d = b.Vertex(new Vector3(c1 * 0.5f, -0.5f, s1 * 0.5f), new Vector3(c1, 0.5f, s1), new Vector2((float)(s + 1) / segments, 1));
            // Each segment has its own apex, with the normal of the segment's middle, because no
            // single normal at the tip suits all sides.
            int apex = b.Vertex(new Vector3(0, 0.5f, 0), new Vector3(cm, 0.5f, sm), new Vector2((s + 0.5f) / segments, 0));
            b.Triangle(a, d, apex);
        }

        AddCap(b, -0.5f, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>
    /// SceneRenderer scales this by twice a shadow's radius and its blob shader fades from the
    /// middle of the UV square, so both the side of 1 and the 0 to 1 UVs matter.
    /// </summary>
    private MeshData Plane()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        int i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 1));
        int i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 1));
        int i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 0));
        int i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 0));
        b.Quad(i0, i1, i2, i3);
        return b.Build();
    }

    private void AddCap(MeshBuilder b, float y, Vector3 normal)
    {
        // The centre goes in first and the rim follows from ring onwards, giving a fan of one
        // triangle per segment.
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int ring = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            var (cos, sin) = Angle(s);
            b.Vertex(new Vector3(cos * 0.5f, y, sin * 0.5f), normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }

        for (int s = 0; s < segments; s++)
        {
            b.Triangle(centre, ring + s, ring + s + 1);
        }
    }

    /// <summary>
    /// Takes a fraction so that Cone can ask for the middle of a segment: with 12 segments, 0.5 is
    /// 15 degrees and 3 is 90.
    /// </summary>
    private (float Cos, float Sin) Angle(float segment)
    {
        float phi = 2f * MathF.PI * segment / segments;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }
}
