using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Queries against the colliders as they stand: shapes whose transforms moved since the last step are
/// brought up to date first, and layers are read at the moment of the query.</summary>
public sealed partial class PhysicsWorld
{
    // A sweep this long already crosses any battlefield; it keeps "infinite" casts out of the grid maths.
    private const float MaxQueryDistance = 100000f;

    private ulong[] candidateBits = new ulong[4];
    private RaycastHit[] hitBuffer = new RaycastHit[64];
    private long[] hitKeys = new long[64];

    private void SyncForQuery()
    {
        ResolveAttachments();
        for (int s = 0; s < colHigh; s++)
        {
            var c = cols[s];
            if (c == null)
            {
                continue;
            }

            var tr = colTransform[s]!;
            int v = tr.Version;
            if (colVersion[s] != v)
            {
                BuildShape(c, tr.Position, tr.Rotation, tr.LossyScale, ref shapes[s]);
                colVersion[s] = v;
                gridValid = false;
            }
        }

        if (gridValid)
        {
            return;
        }

        liveCount = 0;
        for (int s = 0; s < colHigh; s++)
        {
            if (cols[s] != null)
            {
                liveCols[liveCount++] = s;
                boundMin[s] = shapes[s].Min;
                boundMax[s] = shapes[s].Max;
            }
        }

        grid.Build(boundMin, boundMax, liveCols, liveCount, colBody);
        gridValid = true;
    }

    /// <summary>Marks every collider whose bounds may touch the box; read back in slot order by <see cref="NextCandidate"/>.</summary>
    private void Gather(Vector3 min, Vector3 max)
    {
        int words = (colHigh + 63) >> 6;
        if (candidateBits.Length < words)
        {
            candidateBits = new ulong[Math.Max(words, candidateBits.Length * 2)];
        }

        int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X), z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > 4L * liveCount + 64)
        {
            // A query wider than the scene itself: testing every collider is cheaper than walking empty cells.
            for (int li = 0; li < liveCount; li++)
            {
                Mark(liveCols[li], min, max);
            }

            return;
        }

        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                grid.Bucket(x, z, out int e0, out int e1);
                for (int e = e0; e < e1; e++)
                {
                    if (grid.EntryIn(e, x, z))
                    {
                        Mark(grid.EntrySlot(e), min, max);
                    }
                }
            }
        }

        for (int k = 0; k < grid.LargeCount; k++)
        {
            Mark(grid.Large(k), min, max);
        }
    }

    private void Mark(int s, Vector3 min, Vector3 max)
    {
        if (boundMin[s].X <= max.X && boundMax[s].X >= min.X &&
            boundMin[s].Y <= max.Y && boundMax[s].Y >= min.Y &&
            boundMin[s].Z <= max.Z && boundMax[s].Z >= min.Z)
        {
            candidateBits[s >> 6] |= 1UL << (s & 63);
        }
    }

    /// <summary>Next marked slot at or after word <paramref name="word"/>, clearing marks as it goes; -1 at the end.</summary>
    private int NextCandidate(ref int word)
    {
        int words = (colHigh + 63) >> 6;
        while (word < words)
        {
            ulong bits = candidateBits[word];
            if (bits != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(bits);
                candidateBits[word] = bits & (bits - 1);
                return (word << 6) + bit;
            }

            word++;
        }

        return -1;
    }

    private bool Accepts(Collider c, int layerMask) =>
        (layerMask & (1 << c.SceneObject.Layer)) != 0 && (!c.IsTrigger || Engine.Physics.QueriesHitTriggers);

    internal int CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit>? list, RaycastHit[]? array)
    {
        SyncForQuery();
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector3.Zero;
        float dist = len > 1e-12f && maxDistance > 0f ? MathF.Min(maxDistance, MaxQueryDistance) : 0f;
        var cast = ShapeData.Capsule(p1, p2, MathF.Max(radius, 0f));
        var end = dir * dist;
        Gather(Vector3.Min(cast.Min, cast.Min + end), Vector3.Max(cast.Max, cast.Max + end));

        int count = 0;
        bool anyMoved = false;
        int word = 0;
        for (int s = NextCandidate(ref word); s >= 0; s = NextCandidate(ref word))
        {
            var c = cols[s]!;
            if (!Accepts(c, layerMask))
            {
                continue;
            }

            if (!Geometry.Sweep(cast, dir, dist, shapes[s], false, out float d, out var point, out var normal))
            {
                continue;
            }

            if (count == hitBuffer.Length)
            {
                Array.Resize(ref hitBuffer, count * 2);
                Array.Resize(ref hitKeys, count * 2);
            }

            // Distance first, slot second: non-negative floats order like their bit patterns.
            hitKeys[count] = ((long)BitConverter.SingleToInt32Bits(d) << 32) | (uint)s;
            hitBuffer[count++] = new RaycastHit(c, point, normal, d);
            anyMoved |= d > 0f;
        }

        if (anyMoved)
        {
            Array.Sort(hitKeys, hitBuffer, 0, count);
        }

        int written = count;
        if (list != null)
        {
            for (int i = 0; i < count; i++)
            {
                list.Add(hitBuffer[i]);
            }
        }
        else if (array != null)
        {
            written = Math.Min(count, array.Length);
            Array.Copy(hitBuffer, array, written);
        }

        Array.Clear(hitBuffer, 0, count);
        return written;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        SyncForQuery();
        float len = direction.Length();
        if (len <= 1e-12f || maxDistance <= 0f)
        {
            return false;
        }

        var dir = direction / len;
        float dist = MathF.Min(maxDistance, MaxQueryDistance);
        var ray = ShapeData.Capsule(origin, origin, 0f);
        Gather(Vector3.Min(origin, origin + dir * dist), Vector3.Max(origin, origin + dir * dist));
        float best = float.MaxValue;
        bool found = false;
        int word = 0;
        for (int s = NextCandidate(ref word); s >= 0; s = NextCandidate(ref word))
        {
            var c = cols[s]!;
            if (!Accepts(c, layerMask))
            {
                continue;
            }

            if (Geometry.Sweep(ray, dir, dist, shapes[s], true, out float d, out var point, out var normal) && d < best)
            {
                best = d;
                hit = new RaycastHit(c, point, normal, d);
                found = true;
            }
        }

        return found;
    }

    internal int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        SyncForQuery();
        var probe = ShapeData.Capsule(center, center, MathF.Max(radius, 0f));
        Gather(probe.Min, probe.Max);
        int count = 0;
        int word = 0;
        for (int s = NextCandidate(ref word); s >= 0; s = NextCandidate(ref word))
        {
            var c = cols[s]!;
            if (!Accepts(c, layerMask))
            {
                continue;
            }

            Geometry.Collide(probe, shapes[s], out var contact);
            if (contact.Depth >= 0f)
            {
                results.Add(c);
                count++;
            }
        }

        return count;
    }
}
