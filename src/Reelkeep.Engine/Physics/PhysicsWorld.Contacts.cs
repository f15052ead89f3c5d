using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>
/// The shape test of one pair at the bodies' motion so far: measuring it (depth, normal, touching point) or pushing
/// it apart, shared by the pair search, the blocking and the position passes. Upright pairs and shapes on the
/// ground take short ways; anything else goes through the general tests of <see cref="Geometry"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>An upright capsule against a fixed unrotated box (the ground), when straight above or below it.</summary>
    private bool ResolveOnBox(int p, in Pair pr, int hold, out float depth)
    {
        var di = bodies.Delta[pr.BA];
        var dj = pr.BB >= 0 ? bodies.Delta[pr.BB] : Vector3.Zero;
        if (!UprightOnBox(pr.A, di - dj, pr.B, out var c))
        {
            depth = 0f;
            return false;
        }

        depth = c.Depth;
        if (hold == 3)
        {
            pairs.Normal[p] = c.Normal;
            pairs.Point[p] = c.Point + dj;
        }
        else if (depth > 0f && hold != 1)
        {
            bodies.Delta[pr.BA] = di + c.Normal * depth * bodies.PosMask[pr.BA];
        }

        return true;
    }

    /// <summary>An upright capsule standing on or hanging under an unrotated box (the ground): the contact is
    /// straight up or down. False when the capsule is beside the box or inside it; the general test decides then.</summary>
    private bool UprightOnBox(int i, Vector3 offset, int j, out Contact c)
    {
        ref var box = ref colliders.Shape[j];
        float x = colliders.SegA[i].X + offset.X - box.Center.X;
        float z = colliders.SegA[i].Z + offset.Z - box.Center.Z;
        c = default;
        if (MathF.Abs(x) > box.Half.X || MathF.Abs(z) > box.Half.Z)
        {
            return false;
        }

        float lo = colliders.SegLo[i] + offset.Y - box.Center.Y, hi = colliders.SegHi[i] + offset.Y - box.Center.Y;
        if (lo >= box.Half.Y)
        {
            c.Normal = Vector3.UnitY;
            c.Depth = colliders.SegR[i] - (lo - box.Half.Y);
            c.Point = new Vector3(x + box.Center.X, box.Center.Y + box.Half.Y, z + box.Center.Z);
            return true;
        }

        if (hi <= -box.Half.Y)
        {
            c.Normal = -Vector3.UnitY;
            c.Depth = colliders.SegR[i] - (-box.Half.Y - hi);
            c.Point = new Vector3(x + box.Center.X, box.Center.Y - box.Half.Y, z + box.Center.Z);
            return true;
        }

        return false;
    }

    /// <summary>Two shapes at the same spot are parted along a level direction picked from their slots, so a pile
    /// spreads out.</summary>
    private static Vector3 Apart(int i, int j)
    {
        float a = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>The unit normal along offset (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) of
    /// squared length <paramref name="d2"/> between shapes <paramref name="i"/> and <paramref name="j"/>, and the
    /// offset's length: one square root and one division.</summary>
    private static Vector3 NormalOf(float x, float y, float z, float d2, int i, int j, out float distance)
    {
        if (d2 > 1e-12f)
        {
            float inv = 1f / MathF.Sqrt(d2);
            distance = d2 * inv;
            return new Vector3(x, y, z) * inv;
        }

        distance = 0f;
        return Apart(i, j);
    }

    /// <summary>As <see cref="ResolveUpright"/> measuring, as the step begins (nothing has moved yet): the most common
    /// pair of a crowd, measured without the square root when it is too far apart to matter.</summary>
    private float MeasureUpright(int p, int i, int j, float reach, bool turns)
    {
        float ilo = colliders.SegLo[i], ihi = colliders.SegHi[i], jlo = colliders.SegLo[j], jhi = colliders.SegHi[j];
        float dy = ihi < jlo ? ihi - jlo : ilo > jhi ? ilo - jhi : 0f;
        float ex = colliders.SegA[i].X - colliders.SegA[j].X, ez = colliders.SegA[i].Z - colliders.SegA[j].Z;
        float d2 = ex * ex + dy * dy + ez * ez;
        float rs = colliders.SegR[i] + colliders.SegR[j];
        float far = rs + reach;
        if (d2 >= far * far)
        {
            return -reach;
        }

        var n = NormalOf(ex, dy, ez, d2, i, j, out float d);
        pairs.Normal[p] = n;
        if (turns)
        {
            float y = dy == 0f ? (MathF.Max(ilo, jlo) + MathF.Min(ihi, jhi)) * 0.5f : dy > 0f ? jhi : jlo;
            pairs.Point[p] = new Vector3(colliders.SegA[j].X, y, colliders.SegA[j].Z) + n * colliders.SegR[j];
        }

        return rs - d;
    }

    /// <summary>Two upright capsules or spheres (the crowd): closest points from the horizontal offset and the
    /// overlap of their heights, with no general segment test.</summary>
    private float ResolveUpright(int p, in Pair pr, int hold)
    {
        int i = pr.A, j = pr.B, bi = pr.BA, bj = pr.BB;
        var di = bodies.Delta[bi];
        var dj = bj >= 0 ? bodies.Delta[bj] : Vector3.Zero;
        float ax = colliders.SegA[i].X + di.X, az = colliders.SegA[i].Z + di.Z, bx = colliders.SegA[j].X + dj.X, bz = colliders.SegA[j].Z + dj.Z;
        float ilo = colliders.SegLo[i] + di.Y, ihi = colliders.SegHi[i] + di.Y, jlo = colliders.SegLo[j] + dj.Y, jhi = colliders.SegHi[j] + dj.Y;
        float dy = ihi < jlo ? ihi - jlo : ilo > jhi ? ilo - jhi : 0f;
        float ex = ax - bx, ez = az - bz;
        float d2 = ex * ex + dy * dy + ez * ez;
        float rs = colliders.SegR[i] + colliders.SegR[j];
        if (hold != 3 && d2 >= rs * rs)
        {
            return rs - MathF.Sqrt(d2);
        }

        float d;
        Vector3 n;
        if (d2 > 1e-12f)
        {
            d = MathF.Sqrt(d2);
            n = new Vector3(ex, dy, ez) / d;
        }
        else
        {
            d = 0f;
            n = Apart(i, j);
        }

        float depth = rs - d;
        if (hold == 3)
        {
            pairs.Normal[p] = n;
            float y = dy == 0f ? (MathF.Max(ilo, jlo) + MathF.Min(ihi, jhi)) * 0.5f : dy > 0f ? jhi : jlo;
            pairs.Point[p] = new Vector3(bx, y, bz) + n * colliders.SegR[j];
            return depth;
        }

        float wi = hold == 1 ? 0f : bodies.InvMass[bi];
        float wj = bj >= 0 && hold != 2 ? bodies.InvMass[bj] : 0f;
        float w = wi + wj;
        if (w > 0f)
        {
            var corr = n * (depth / w);
            if (wi > 0f)
            {
                bodies.Delta[bi] = di + corr * wi * bodies.PosMask[bi];
            }

            if (wj > 0f)
            {
                bodies.Delta[bj] = dj - corr * wj * bodies.PosMask[bj];
            }
        }

        return depth;
    }

    /// <summary>
    /// Pushes pair <paramref name="p"/> apart (positions only: velocities were settled before the move) and
    /// returns the depth found before the push (negative: the gap).
    /// <paramref name="hold"/>: 0 both move by mass, 1 the first holds still, 2 the second holds still, 3 measure only.
    /// </summary>
    private float Resolve(int p, int hold)
    {
        ref readonly var pr = ref pairs.Pair[p];
        if (pr.Upright)
        {
            return ResolveUpright(p, pr, hold);
        }

        if (pr.OnBox && ResolveOnBox(p, pr, hold, out float onBox))
        {
            return onBox;
        }

        int i = pr.A, j = pr.B;
        int bi = pr.BA, bj = pr.BB;
        var di = bodies.Delta[bi];
        var dj = bj >= 0 ? bodies.Delta[bj] : Vector3.Zero;
        Vector3 n, point;
        float depth;
        if (!colliders.IsBox[i] && !colliders.IsBox[j])
        {
            Geometry.ClosestSegmentSegment(colliders.SegA[i] + di, colliders.SegB[i] + di, colliders.SegA[j] + dj, colliders.SegB[j] + dj, out var c1, out var c2);
            var diff = c1 - c2;
            float d2 = diff.LengthSquared();
            float rs = colliders.SegR[i] + colliders.SegR[j];
            if (d2 >= rs * rs)
            {
                if (hold == 3 && d2 > 1e-12f)
                {
                    pairs.Normal[p] = diff / MathF.Sqrt(d2);
                    pairs.Point[p] = c2 + pairs.Normal[p] * colliders.SegR[j];
                }

                return rs - MathF.Sqrt(d2);
            }

            if (d2 > 1e-12f)
            {
                float d = MathF.Sqrt(d2);
                n = diff / d;
                depth = rs - d;
            }
            else
            {
                var sa = colliders.Shape[i];
                sa.Translate(di);
                var sb = colliders.Shape[j];
                sb.Translate(dj);
                Geometry.Collide(sa, sb, out var cc);
                n = cc.Normal;
                depth = cc.Depth;
            }

            point = c2 + n * colliders.SegR[j];
        }
        else
        {
            Contact cc;
            if (colliders.Vertical[i] && colliders.AxisAligned[j] && UprightOnBox(i, di - dj, j, out cc))
            {
                cc.Point += dj;
            }
            else if (!colliders.IsBox[i])
            {
                Geometry.SegmentBox(colliders.Shape[i], di - dj, colliders.Shape[j], out cc);
                cc.Point += dj;
            }
            else if (!colliders.IsBox[j])
            {
                Geometry.SegmentBox(colliders.Shape[j], dj - di, colliders.Shape[i], out cc);
                cc.Normal = -cc.Normal;
                cc.Point += di;
            }
            else
            {
                var sa = colliders.Shape[i];
                sa.Translate(di - dj);
                Geometry.Collide(sa, colliders.Shape[j], out cc);
                cc.Point += dj;
            }

            if (hold == 3)
            {
                pairs.Normal[p] = cc.Normal;
                pairs.Point[p] = cc.Point;
            }

            if (cc.Depth <= 0f)
            {
                return cc.Depth;
            }

            n = cc.Normal;
            depth = cc.Depth;
            point = cc.Point;
        }

        if (hold == 3)
        {
            pairs.Normal[p] = n;
            pairs.Point[p] = point;
            return depth;
        }

        float wi = hold == 1 ? 0f : bodies.InvMass[bi];
        float wj = bj >= 0 && hold != 2 ? bodies.InvMass[bj] : 0f;
        float w = wi + wj;
        if (w <= 0f)
        {
            return depth;
        }

        var corr = n * depth;
        if (wi > 0f)
        {
            bodies.Delta[bi] = di + corr * (wi / w) * bodies.PosMask[bi];
        }

        if (wj > 0f)
        {
            bodies.Delta[bj] = dj - corr * (wj / w) * bodies.PosMask[bj];
        }

        return depth;
    }
}
