using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reelkeep.Engine;

/// <summary>
/// Narrow-phase tests between the primitive shapes, shared by the solver and the queries. Everything works on
/// value types and allocates nothing.
/// </summary>
// The contacts and shape copies held in locals here need no zeroing: every one is written before it is read.
[SkipLocalsInit]
internal static class Geometry
{
    private const float Eps = 1e-9f;

    /// <summary>Signed contact between two shapes: positive depth when they overlap, the gap (or a lower bound of
    /// it, for two boxes) when they do not. The normal pushes <paramref name="a"/> away from <paramref name="b"/>.</summary>
    public static void Collide(in ShapeData a, in ShapeData b, out Contact c)
    {
        if (a.Kind != ShapeKind.Box)
        {
            if (b.Kind != ShapeKind.Box)
            {
                SegmentSegment(a, b, out c);
            }
            else
            {
                SegmentBox(a, b, out c);
            }
        }
        else if (b.Kind != ShapeKind.Box)
        {
            SegmentBox(b, a, out c);
            c.Normal = -c.Normal;
        }
        else
        {
            BoxBox(a, b, out c);
        }
    }

    /// <summary>Closest points of segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Eps)
        {
            s = 0f;
            t = Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > 1e-6f * a * e)
                {
                    s = Clamp01((b * f - c * e) / denom);
                }
                else
                {
                    // Parallel: any point of the shared stretch is closest; its middle gives side-by-side
                    // shapes a push through their centres instead of a twist from one end.
                    float s0 = -c / a, s1 = (b - c) / a;
                    float lo = MathF.Max(0f, MathF.Min(s0, s1)), hi = MathF.Min(1f, MathF.Max(s0, s1));
                    s = lo <= hi ? (lo + hi) * 0.5f : Clamp01(s0 < 0f && s1 < 0f ? 0f : 1f);
                }

                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Clamp01((b - c) / a);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    private static void SegmentSegment(in ShapeData a, in ShapeData b, out Contact c)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var c1, out var c2);
        var diff = c1 - c2;
        float d2 = diff.LengthSquared();
        Vector3 n;
        float d;
        if (d2 > 1e-12f)
        {
            d = MathF.Sqrt(d2);
            n = diff / d;
        }
        else
        {
            // Cores touch: push apart across the line between centres, else sideways; a stable choice keeps piles calm.
            d = 0f;
            var axis = a.B - a.A;
            var cd = a.Center - b.Center;
            float al = axis.LengthSquared();
            if (al > Eps)
            {
                cd -= axis * (Vector3.Dot(cd, axis) / al);
            }

            float cl = cd.LengthSquared();
            if (cl > 1e-12f)
            {
                n = cd / MathF.Sqrt(cl);
            }
            else
            {
                n = al > Eps && MathF.Abs(axis.X) < 0.9f * MathF.Sqrt(al) ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitX)) : Vector3.UnitX;
            }
        }

        c.Normal = n;
        c.Depth = a.Radius + b.Radius - d;
        c.Point = c2 + n * b.Radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 ToLocal(in ShapeData box, Vector3 p)
    {
        var w = p - box.Center;
        return new Vector3(Vector3.Dot(w, box.AxisX), Vector3.Dot(w, box.AxisY), Vector3.Dot(w, box.AxisZ));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 DirToWorld(in ShapeData box, Vector3 d) => box.AxisX * d.X + box.AxisY * d.Y + box.AxisZ * d.Z;

    private static void SegmentBox(in ShapeData s, in ShapeData box, out Contact c) => SegmentBox(s, Vector3.Zero, box, out c);

    /// <summary>Segment shape moved by <paramref name="offset"/> against a box; lets the solver test moved shapes without copying them.</summary>
    public static void SegmentBox(in ShapeData s, Vector3 offset, in ShapeData box, out Contact c)
    {
        var p = ToLocal(box, s.A + offset);
        var q = s.Kind == ShapeKind.Sphere ? p : ToLocal(box, s.B + offset);
        var h = box.Half;
        var d = q - p;
        float dd = Vector3.Dot(d, d);

        if (ClipSegment(p, d, h, out float t0, out float t1))
        {
            SegmentInsideBox(p, q, d, h, s.Radius, box, (t0 + t1) * 0.5f, out c);
            return;
        }

        // Separated cores: the point of the segment nearest the box.
        float t = dd > Eps ? NearestToBox(p, d, h) : 0f;
        var sp = p + d * t;
        var k2 = Vector3.Clamp(sp, -h, h);
        var diff = sp - k2;
        float dist = diff.Length();
        var nl = dist > 1e-9f ? diff / dist : Vector3.UnitY;
        c.Normal = DirToWorld(box, nl);
        c.Depth = s.Radius - dist;
        c.Point = box.Center + DirToWorld(box, k2);
    }

    /// <summary>
    /// The t in [0, 1] at which segment p + d·t comes nearest the box [-h, h]. Along the segment the squared distance
    /// is a sum over the axes of the stretch outside the box, squared: convex, and one quadratic between the points
    /// where a coordinate crosses a face's plane. Each such piece is minimised exactly and the best kept. A piece
    /// along which the distance does not change (the segment parallel to a face) gives its middle, so a capsule
    /// lying on a box is pushed through its centre rather than at one end.
    /// </summary>
    private static float NearestToBox(Vector3 p, Vector3 d, Vector3 h)
    {
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        AddCrossings(p.X, d.X, h.X, cuts, ref n);
        AddCrossings(p.Y, d.Y, h.Y, cuts, ref n);
        AddCrossings(p.Z, d.Z, h.Z, cuts, ref n);
        cuts[n++] = 1f;
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i;
            for (; j > 0 && cuts[j - 1] > v; j--)
            {
                cuts[j] = cuts[j - 1];
            }

            cuts[j] = v;
        }

        float bestT = 0f, best = float.MaxValue;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = cuts[k], hi = cuts[k + 1];
            if (hi - lo < 0f)
            {
                continue;
            }

            // Which faces the piece lies beyond, read at its middle; the quadratic of those axes has its least at
            // -num / den.
            float mid = (lo + hi) * 0.5f, num = 0f, den = 0f;
            Beyond(p.X, d.X, h.X, mid, ref num, ref den);
            Beyond(p.Y, d.Y, h.Y, mid, ref num, ref den);
            Beyond(p.Z, d.Z, h.Z, mid, ref num, ref den);
            float t = den > Eps ? Math.Clamp(-num / den, lo, hi) : mid;
            float f = (p + d * t - Vector3.Clamp(p + d * t, -h, h)).LengthSquared();
            if (f < best)
            {
                best = f;
                bestT = t;
            }
        }

        return bestT;
    }

    private static void AddCrossings(float p, float d, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(d) <= Eps)
        {
            return;
        }

        float a = (-h - p) / d, b = (h - p) / d;
        if (a > 0f && a < 1f)
        {
            cuts[n++] = a;
        }

        if (b > 0f && b < 1f)
        {
            cuts[n++] = b;
        }
    }

    private static void Beyond(float p, float d, float h, float t, ref float num, ref float den)
    {
        float x = p + d * t;
        if (x > h)
        {
            num += d * (p - h);
            den += d * d;
        }
        else if (x < -h)
        {
            num += d * (p + h);
            den += d * d;
        }
    }

    /// <summary>Clips segment p + d·t, t in [0, 1], to the box [-h, h]; false when it misses.</summary>
    private static bool ClipSegment(Vector3 p, Vector3 d, Vector3 h, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        return ClipAxis(p.X, d.X, h.X, ref t0, ref t1) && ClipAxis(p.Y, d.Y, h.Y, ref t0, ref t1) && ClipAxis(p.Z, d.Z, h.Z, ref t0, ref t1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ClipAxis(float p, float d, float h, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return p >= -h && p <= h;
        }

        float inv = 1f / d;
        float a = (-h - p) * inv;
        float b = (h - p) * inv;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        if (a > t0)
        {
            t0 = a;
        }

        if (b < t1)
        {
            t1 = b;
        }

        return t0 <= t1;
    }

    /// <summary>The core segment reaches into the box: separate along the axis of least overlap.</summary>
    private static void SegmentInsideBox(Vector3 p, Vector3 q, Vector3 d, Vector3 h, float radius, in ShapeData box, float tMid, out Contact c)
    {
        float best = float.MaxValue;
        var bestN = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            float pi = Comp(p, i), qi = Comp(q, i), hi = Comp(h, i);
            float up = hi - MathF.Min(pi, qi);
            float down = MathF.Max(pi, qi) + hi;
            if (up < best)
            {
                best = up;
                bestN = Unit(i, 1f);
            }

            if (down < best)
            {
                best = down;
                bestN = Unit(i, -1f);
            }
        }

        float faceBest = best;
        for (int i = 0; i < 3; i++)
        {
            var l = Vector3.Cross(d, Unit(i, 1f));
            float len = l.Length();
            if (len < 1e-6f)
            {
                continue;
            }

            l /= len;
            float rb = h.X * MathF.Abs(l.X) + h.Y * MathF.Abs(l.Y) + h.Z * MathF.Abs(l.Z);
            float v = Vector3.Dot(p, l);
            float up = rb - v;
            float down = v + rb;
            // Face axes win near-ties: they give the steady normals of resting contact.
            if (up < best && up < faceBest * 0.95f)
            {
                best = up;
                bestN = l;
            }

            if (down < best && down < faceBest * 0.95f)
            {
                best = down;
                bestN = -l;
            }
        }

        c.Normal = DirToWorld(box, bestN);
        c.Depth = best + radius;
        c.Point = box.Center + DirToWorld(box, p + d * tMid);
    }

    private static void BoxBox(in ShapeData a, in ShapeData b, out Contact c)
    {
        var t = b.Center - a.Center;
        float bestOverlap = float.MaxValue;
        float bestFace = float.MaxValue;
        float bestGap = float.MinValue;
        var bestN = Vector3.UnitY;
        var gapN = Vector3.UnitY;
        bool separated = false;

        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            bool edge = i >= 6;
            if (i < 3)
            {
                l = Axis(a, i);
            }
            else if (i < 6)
            {
                l = Axis(b, i - 3);
            }
            else
            {
                l = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float len = l.Length();
                if (len < 1e-5f)
                {
                    continue;
                }

                l /= len;
            }

            float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
            float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
            float dist = Vector3.Dot(t, l);
            float overlap = ra + rb - MathF.Abs(dist);
            var n = dist > 0f ? -l : l;
            if (overlap < 0f)
            {
                separated = true;
                if (-overlap > bestGap)
                {
                    bestGap = -overlap;
                    gapN = n;
                }

                continue;
            }

            if (!edge)
            {
                if (overlap < bestOverlap)
                {
                    bestOverlap = overlap;
                    bestN = n;
                }

                bestFace = MathF.Min(bestFace, overlap);
            }
            else if (overlap < bestOverlap && overlap < bestFace * 0.95f)
            {
                bestOverlap = overlap;
                bestN = n;
            }
        }

        if (separated)
        {
            c.Normal = gapN;
            c.Depth = -bestGap;
            c.Point = (a.Center + b.Center) * 0.5f;
            return;
        }

        c.Normal = bestN;
        c.Depth = bestOverlap;
        // Touching region: the deepest corners of the smaller box, averaged, so a box lying flat gets a centred push.
        bool aSmaller = a.Half.LengthSquared() <= b.Half.LengthSquared();
        ref readonly var small = ref aSmaller ? ref a : ref b;
        var dir = aSmaller ? -bestN : bestN;
        float deepest = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            deepest = MathF.Max(deepest, Vector3.Dot(Corner(small, k), dir));
        }

        // Corners inside the other box mark where they touch; failing those (edge on edge), the deepest ones.
        ref readonly var large = ref aSmaller ? ref b : ref a;
        var sum = Vector3.Zero;
        int count = 0;
        for (int k = 0; k < 8; k++)
        {
            var corner = Corner(small, k);
            var l = ToLocal(large, corner);
            var h = large.Half + new Vector3(1e-3f);
            if (MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z)
            {
                sum += corner;
                count++;
            }
        }

        if (count == 0)
        {
            float tol = 0.01f + 0.02f * MathF.Min(small.Half.X, MathF.Min(small.Half.Y, small.Half.Z));
            for (int k = 0; k < 8; k++)
            {
                var corner = Corner(small, k);
                if (Vector3.Dot(corner, dir) >= deepest - tol)
                {
                    sum += corner;
                    count++;
                }
            }
        }

        c.Point = sum / count;
    }

    private static Vector3 Corner(in ShapeData box, int k) =>
        box.Center
        + box.AxisX * ((k & 1) != 0 ? box.Half.X : -box.Half.X)
        + box.AxisY * ((k & 2) != 0 ? box.Half.Y : -box.Half.Y)
        + box.AxisZ * ((k & 4) != 0 ? box.Half.Z : -box.Half.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Axis(in ShapeData box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Unit(int i, float s) => i == 0 ? new Vector3(s, 0, 0) : i == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    // ---- Sweeps ------------------------------------------------------------------------------------------

    /// <summary>
    /// Distance between segment q1-q2 and the area swept by segment p1-p2 moved along <paramref name="sweep"/>
    /// (a parallelogram, or a segment when the motion runs along the segment).
    /// </summary>
    public static float DistanceSweptSegment(Vector3 p1, Vector3 p2, Vector3 sweep, Vector3 q1, Vector3 q2)
    {
        var e1 = p2 - p1;
        var n = Vector3.Cross(e1, sweep);
        float nl2 = n.LengthSquared();
        float e1l = e1.LengthSquared();
        float e2l = sweep.LengthSquared();
        if (nl2 <= 1e-10f * MathF.Max(e1l * e2l, 1e-12f) || e1l <= Eps || e2l <= Eps)
        {
            // Degenerate: the swept area is a segment along one line.
            Vector3 s0, s1;
            if (e1l <= Eps)
            {
                s0 = p1;
                s1 = p1 + sweep;
            }
            else
            {
                var u = e1 / MathF.Sqrt(e1l);
                float a0 = 0f, a1 = MathF.Sqrt(e1l), a2 = Vector3.Dot(sweep, u), a3 = a1 + a2;
                float lo = MathF.Min(MathF.Min(a0, a1), MathF.Min(a2, a3));
                float hi = MathF.Max(MathF.Max(a0, a1), MathF.Max(a2, a3));
                s0 = p1 + u * lo;
                s1 = p1 + u * hi;
            }

            ClosestSegmentSegment(s0, s1, q1, q2, out var c1, out var c2);
            return Vector3.Distance(c1, c2);
        }

        var nn = n / MathF.Sqrt(nl2);
        float dq1 = Vector3.Dot(q1 - p1, nn);
        float dq2 = Vector3.Dot(q2 - p1, nn);
        if ((dq1 <= 0f && dq2 >= 0f) || (dq1 >= 0f && dq2 <= 0f))
        {
            float den = dq1 - dq2;
            var x = MathF.Abs(den) > 1e-12f ? q1 + (q2 - q1) * (dq1 / den) : q1;
            if (InParallelogram(x - p1, e1, sweep))
            {
                return 0f;
            }
        }

        float best = float.MaxValue;
        if (InParallelogram(q1 - p1, e1, sweep))
        {
            best = MathF.Abs(dq1);
        }

        if (InParallelogram(q2 - p1, e1, sweep))
        {
            best = MathF.Min(best, MathF.Abs(dq2));
        }

        best = MathF.Min(best, SegDist(p1, p2, q1, q2));
        best = MathF.Min(best, SegDist(p1 + sweep, p2 + sweep, q1, q2));
        best = MathF.Min(best, SegDist(p1, p1 + sweep, q1, q2));
        best = MathF.Min(best, SegDist(p2, p2 + sweep, q1, q2));
        return best;
    }

    private static float SegDist(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        ClosestSegmentSegment(a, b, c, d, out var c1, out var c2);
        return Vector3.Distance(c1, c2);
    }

    private static bool InParallelogram(Vector3 w, Vector3 e1, Vector3 e2)
    {
        float a = Vector3.Dot(e1, e1), b = Vector3.Dot(e1, e2), c = Vector3.Dot(e2, e2);
        float d = Vector3.Dot(w, e1), e = Vector3.Dot(w, e2);
        float det = a * c - b * b;
        if (det <= Eps)
        {
            return false;
        }

        float u = (c * d - b * e) / det;
        float v = (a * e - b * d) / det;
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
    }

    /// <summary>
    /// Sweeps <paramref name="cast"/> along unit <paramref name="dir"/> up to <paramref name="maxDistance"/> against
    /// <paramref name="target"/>. A cast that already touches the target hits at distance 0.
    /// </summary>
    public static bool Sweep(in ShapeData cast, Vector3 dir, float maxDistance, in ShapeData target, bool skipInitial, out float distance, out Vector3 point, out Vector3 normal)
    {
        Collide(cast, target, out var c);
        distance = 0f;
        point = c.Point;
        normal = -dir;
        if (c.Depth >= 0f)
        {
            return !skipInitial;
        }

        if (maxDistance <= 0f || dir == Vector3.Zero)
        {
            return false;
        }

        // Exact reject first, so that shapes grazing the swept volume never cost a long advance.
        var sweep = dir * maxDistance;
        float reach;
        if (target.Kind == ShapeKind.Box)
        {
            if (cast.Radius == 0f && cast.A == cast.B)
            {
                return RayBox(cast.A, dir, maxDistance, target, out distance, out point, out normal);
            }

            reach = DistanceSweptSegment(cast.A, cast.B, sweep, target.Center, target.Center) - target.Half.Length();
        }
        else
        {
            reach = DistanceSweptSegment(cast.A, cast.B, sweep, target.A, target.B) - target.Radius;
        }

        if (reach > cast.Radius + 1e-5f)
        {
            return false;
        }

        // Conservative advancement: the gap never shrinks faster than the cast moves.
        float t = 0f;
        float gap = -c.Depth;
        var moved = cast;
        for (int i = 0; i < 64; i++)
        {
            t += gap;
            if (t > maxDistance)
            {
                return false;
            }

            moved = cast;
            moved.Translate(dir * t);
            Collide(moved, target, out c);
            gap = -c.Depth;
            if (gap < 1e-4f)
            {
                break;
            }
        }

        if (gap > 1e-2f && target.Kind == ShapeKind.Box)
        {
            return false;
        }

        distance = t;
        point = c.Point;
        normal = c.Normal;
        return true;
    }

    private static bool RayBox(Vector3 origin, Vector3 dir, float maxDistance, in ShapeData box, out float distance, out Vector3 point, out Vector3 normal)
    {
        var p = ToLocal(box, origin);
        var d = new Vector3(Vector3.Dot(dir, box.AxisX), Vector3.Dot(dir, box.AxisY), Vector3.Dot(dir, box.AxisZ));
        float t0 = 0f, t1 = maxDistance;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float pi = Comp(p, i), di = Comp(d, i), hi = Comp(box.Half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (pi < -hi || pi > hi)
                {
                    goto Miss;
                }

                continue;
            }

            float a = (-hi - pi) / di, b = (hi - pi) / di;
            float s = -1f;
            if (a > b)
            {
                (a, b) = (b, a);
                s = 1f;
            }

            if (a > t0)
            {
                t0 = a;
                axis = i;
                sign = s;
            }

            t1 = MathF.Min(t1, b);
            if (t0 > t1)
            {
                goto Miss;
            }
        }

        if (axis < 0)
        {
            goto Miss;
        }

        distance = t0;
        point = origin + dir * t0;
        normal = DirToWorld(box, Unit(axis, sign));
        return true;

    Miss:
        distance = 0f;
        point = default;
        normal = default;
        return false;
    }
}
