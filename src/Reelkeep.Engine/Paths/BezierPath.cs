using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// A path of cubic Bezier segments through anchor points, in the local space of its scene object. The curve is
/// sampled into points spaced evenly along its length, and every query (point, direction, rotation at a
/// distance or at a time fraction) reads that sampling, so walking at constant speed along it looks even.
/// <para>
/// <see cref="Points"/> holds anchors and control points in the order anchor, control, control, anchor, ...;
/// a closed path has two more controls after its last anchor that lead back to the first.
/// <see cref="SetAnchors"/> places the controls itself for a smooth curve.
/// </para>
/// <para>
/// The path's rotation at a point looks along the direction of travel, with its up axis lying flat and
/// pointing to the side of travel (the up axis of the path's object crossed with the direction): walkers turn
/// their models onto it with one fixed correction of 90° about their forward axis.
/// </para>
/// </summary>
public sealed class BezierPath : Component
{
    /// <summary>Anchors and control points (local space): a0, c, c, a1, c, c, a2, ... (closed: ..., an, c, c).</summary>
    public List<Vector3> Points = new();

    public bool IsClosed;

    /// <summary>Distance between neighbouring samples, in local units.</summary>
    public float Spacing = 0.05f;

    [NonSerialized] private List<Vector3>? samples;
    [NonSerialized] private List<Vector3>? tangents;
    [NonSerialized] private List<float>? distances;
    [NonSerialized] private float length;

    /// <summary>Number of anchors.</summary>
    public int AnchorCount => Points.Count == 0 ? 0 : IsClosed ? Points.Count / 3 : (Points.Count + 2) / 3;

    public int SegmentCount => AnchorCount < 2 ? 0 : IsClosed ? AnchorCount : AnchorCount - 1;

    /// <summary>Length of the path in local units (world units when its object is not scaled).</summary>
    public float Length
    {
        get
        {
            EnsureSampled();
            return length;
        }
    }

    /// <summary>The evenly spaced samples, in local space.</summary>
    public IReadOnlyList<Vector3> LocalSamples
    {
        get
        {
            EnsureSampled();
            return samples!;
        }
    }

    /// <summary>Lays the path through <paramref name="anchors"/> with control points chosen for a smooth curve.</summary>
    public void SetAnchors(IReadOnlyList<Vector3> anchors, bool closed)
    {
        if (anchors.Count < 2)
        {
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        }

        int n = anchors.Count;
        var pts = new List<Vector3>(n * 3 + 1);
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = anchors[i];
            var b = anchors[(i + 1) % n];
            float gap = Vector3.Distance(a, b);
            pts.Add(a);
            pts.Add(a + AnchorDirection(anchors, i, closed) * gap * AutoControlScale);
            pts.Add(b - AnchorDirection(anchors, (i + 1) % n, closed) * gap * AutoControlScale);
        }

        if (!closed)
        {
            pts.Add(anchors[n - 1]);
        }

        SetPoints(pts, closed);
    }

    // Controls this far along the gap to the next anchor make four anchors on a circle a near-perfect circle.
    private const float AutoControlScale = 0.39f;

    /// <summary>The smooth direction through an anchor: from its previous neighbour toward its next one.</summary>
    private static Vector3 AnchorDirection(IReadOnlyList<Vector3> anchors, int i, bool closed)
    {
        int n = anchors.Count;
        var prev = closed ? anchors[(i - 1 + n) % n] : anchors[Math.Max(i - 1, 0)];
        var next = closed ? anchors[(i + 1) % n] : anchors[Math.Min(i + 1, n - 1)];
        var through = SafeNormalize(next - anchors[i], Vector3.Zero) - SafeNormalize(prev - anchors[i], Vector3.Zero);
        return SafeNormalize(through, Vector3.Zero);
    }

    /// <summary>Lays the path through explicit anchors and control points (see <see cref="Points"/>).</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, bool closed)
    {
        bool valid = closed ? points.Count >= 6 && points.Count % 3 == 0 : points.Count >= 4 && points.Count % 3 == 1;
        if (!valid)
        {
            throw new ArgumentException(closed
                ? "A closed path needs 3 points per anchor (anchor, control, control), at least two anchors."
                : "An open path needs anchor, control, control, anchor, ... (3n + 1 points, n ≥ 1).", nameof(points));
        }

        Points = new List<Vector3>(points);
        IsClosed = closed;
        Invalidate();
    }

    /// <summary>Call after editing <see cref="Points"/>, <see cref="IsClosed"/> or <see cref="Spacing"/> directly.</summary>
    public void Invalidate() => samples = null;

    /// <summary>Point of segment <paramref name="segment"/> at curve parameter <paramref name="t"/> in [0, 1], local space.</summary>
    public Vector3 EvaluateSegment(int segment, float t)
    {
        SegmentPoints(segment, out var a, out var b, out var c, out var d);
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    // ---- Queries by distance and time ------------------------------------------------------------------

    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapDistance(distance, end), out int i, out float f);
        var local = Vector3.Lerp(samples![i], samples[i + 1], f);
        return Transform.TransformPoint(local);
    }

    /// <summary>Direction of travel (forward along the path) at a distance, in world space.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapDistance(distance, end), out int i, out float f);
        var local = Vector3.Lerp(tangents![i], tangents[i + 1], f);
        return SafeNormalize(Transform.TransformDirection(local), Transform.Forward);
    }

    /// <summary>Looks along the direction of travel, up axis to the side (see the type's remarks).</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        var dir = GetDirectionAtDistance(distance, end);
        return EngineMath.LookRotation(dir, SideOf(dir));
    }

    /// <summary>Point at a fraction <paramref name="t"/> of the length: 0 the start, 1 the end; outside [0, 1] by the end instruction.</summary>
    public Vector3 GetPointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop) => GetPointAtDistance(t * Length, end);

    /// <summary>Maps any distance onto [0, Length]: Loop wraps, Reverse goes back and forth, Stop holds at the ends.</summary>
    public float MapDistance(float distance, EndOfPathInstruction end)
    {
        float len = Length;
        if (len <= 0f || float.IsNaN(distance))
        {
            return 0f;
        }

        switch (end)
        {
            case EndOfPathInstruction.Loop:
            {
                float d = distance % len;
                return d < 0f ? d + len : d;
            }

            case EndOfPathInstruction.Reverse:
            {
                float d = distance % (2f * len);
                if (d < 0f)
                {
                    d += 2f * len;
                }

                return d > len ? 2f * len - d : d;
            }

            default:
                return distance < 0f ? 0f : distance > len ? len : distance;
        }
    }

    /// <summary>Distance along the path of the sample closest to <paramref name="worldPoint"/>.</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        EnsureSampled();
        var p = Transform.InverseTransformPoint(worldPoint);
        float best = float.MaxValue;
        float bestDistance = 0f;
        for (int i = 0; i < samples!.Count - 1; i++)
        {
            var a = samples[i];
            var ab = samples[i + 1] - a;
            float l2 = ab.LengthSquared();
            float f = l2 > 0f ? EngineMath.Clamp01(Vector3.Dot(p - a, ab) / l2) : 0f;
            float d2 = Vector3.DistanceSquared(p, a + ab * f);
            if (d2 < best)
            {
                best = d2;
                bestDistance = distances![i] + (distances[i + 1] - distances[i]) * f;
            }
        }

        return bestDistance;
    }

    // ---- Sampling --------------------------------------------------------------------------------------

    private Vector3 SideOf(Vector3 dir) => SafeNormalize(Vector3.Cross(Transform.Up, dir), Transform.Right);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-7f ? v / l : fallback;
    }

    private void SegmentPoints(int segment, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d)
    {
        int i = segment * 3;
        a = Points[i];
        b = Points[i + 1];
        c = Points[i + 2];
        d = Points[(i + 3) % Points.Count];
    }

    private void Locate(float d, out int index, out float fraction)
    {
        EnsureSampled();
        var dist = distances!;
        if (dist.Count < 2)
        {
            index = 0;
            fraction = 0f;
            return;
        }

        // Binary search for the last sample at or before d.
        int lo = 0;
        int hi = dist.Count - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (dist[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        float span = dist[lo + 1] - dist[lo];
        index = lo;
        fraction = span > 0f ? EngineMath.Clamp01((d - dist[lo]) / span) : 0f;
    }

    private void EnsureSampled()
    {
        if (samples != null)
        {
            return;
        }

        samples = new List<Vector3>();
        tangents = new List<Vector3>();
        distances = new List<float>();
        length = 0f;
        int segments = SegmentCount;
        if (segments == 0)
        {
            // Fewer than two anchors: a path of no length at the object's origin (or its one anchor).
            var p = Points.Count > 0 ? Points[0] : Vector3.Zero;
            samples.Add(p);
            samples.Add(p);
            tangents.Add(EngineMath.Forward);
            tangents.Add(EngineMath.Forward);
            distances.Add(0f);
            distances.Add(0f);
            return;
        }

        float spacing = MathF.Max(Spacing, 1e-3f);
        samples.Add(Points[0]);
        distances.Add(0f);

        // Walk each segment in fine steps, dropping a sample every `spacing` of arc length.
        var previous = Points[0];
        float sinceLast = 0f;
        float travelled = 0f;
        for (int s = 0; s < segments; s++)
        {
            SegmentPoints(s, out var a, out var b, out var c, out var d);
            float estimate = Vector3.Distance(a, b) + Vector3.Distance(b, c) + Vector3.Distance(c, d);
            int steps = Math.Max(8, (int)MathF.Ceiling(estimate / spacing * 10f));
            for (int k = 1; k <= steps; k++)
            {
                var point = EvaluateSegment(s, k / (float)steps);
                float step = Vector3.Distance(previous, point);
                travelled += step;
                sinceLast += step;
                bool lastOfPath = s == segments - 1 && k == steps;
                if (sinceLast >= spacing && !lastOfPath)
                {
                    // The spacing was reached inside this fine step (a tenth of the spacing long).
                    float over = sinceLast - spacing;
                    samples.Add(Vector3.Lerp(point, previous, step > 0f ? over / step : 0f));
                    distances.Add(travelled - over);
                    sinceLast = over;
                }

                previous = point;
            }
        }

        // The end lands exactly on the last anchor (the first one again for a closed path).
        samples.Add(IsClosed ? Points[0] : Points[^1]);
        distances.Add(travelled);

        // Directions from neighbouring samples: sound even where a control point sits on its anchor.
        int n = samples.Count;
        for (int i = 0; i < n; i++)
        {
            Vector3 dir;
            if (i == 0 || i == n - 1)
            {
                dir = IsClosed ? samples[1] - samples[n - 2] : i == 0 ? samples[1] - samples[0] : samples[n - 1] - samples[n - 2];
            }
            else
            {
                dir = samples[i + 1] - samples[i - 1];
            }

            tangents.Add(SafeNormalize(dir, EngineMath.Forward));
        }

        length = travelled;
    }
}
