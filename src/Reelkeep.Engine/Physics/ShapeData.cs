using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A collider's shape in world space, as the solver and the queries see it. Spheres and capsules are a core
/// segment (A to B, equal for a sphere) swollen by <see cref="Radius"/>; boxes are oriented boxes.
/// </summary>
internal struct ShapeData
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>Smallest distance from the centre to the surface: how far the shape may move in one step without skipping a thin wall.</summary>
    public float Thickness;

    public void Translate(Vector3 d)
    {
        A += d;
        B += d;
        Center += d;
        Min += d;
        Max += d;
    }

    public void ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            var ext = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            Min = Center - ext;
            Max = Center + ext;
            Thickness = MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));
        }
        else
        {
            var r = new Vector3(Radius);
            Min = Vector3.Min(A, B) - r;
            Max = Vector3.Max(A, B) + r;
            Thickness = Radius;
        }
    }

    /// <summary>Becomes a sphere or capsule in place (no copy of the whole shape; box fields cleared only when it was one).</summary>
    public void SetRound(Vector3 a, Vector3 b, float radius)
    {
        if (Kind == ShapeKind.Box)
        {
            this = default;
        }

        Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule;
        A = a;
        B = b;
        Radius = radius;
        Center = (a + b) * 0.5f;
        var r = new Vector3(radius);
        Min = Vector3.Min(a, b) - r;
        Max = Vector3.Max(a, b) + r;
        Thickness = radius;
    }

    public static ShapeData Capsule(Vector3 a, Vector3 b, float radius)
    {
        var s = new ShapeData { Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule, A = a, B = b, Radius = radius, Center = (a + b) * 0.5f };
        s.ComputeBounds();
        return s;
    }
}
