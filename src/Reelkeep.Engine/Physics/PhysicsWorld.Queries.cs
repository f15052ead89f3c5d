using System.Numerics;

namespace Reelkeep.Engine;

/// <summary>Queries against the colliders as they stand: shapes whose transforms moved since the last step are
/// brought up to date first, and layers are read at the moment of the query.</summary>
public sealed partial class PhysicsWorld
{
    // A sweep this long already crosses any battlefield; it keeps "infinite" casts out of the grid maths.
    private const float MaxQueryDistance = 100000f;

    private ulong[] candidateBits = new ulong[4];
    private bool shapesStale;
    private int syncedChanges;
    private RaycastHit[] hitBuffer = new RaycastHit[64];
    private long[] hitKeys = new long[64];

    private void SyncForQuery()
    {
        ResolveAttachments();
        if (!shapesStale && syncedChanges == Transform.Changes && gridValid)
        {
            return;
        }

        shapesStale = false;
        syncedChanges = Transform.Changes;
        for (int s = 0; s < colliders.Slots.High; s++)
        {
            var c = colliders.Collider[s];
            if (c == null)
            {
                continue;
            }

            var tr = colliders.Transform[s]!;
            int v = tr.Version;
            if (colliders.Version[s] != v)
            {
                BuildShape(c, tr.Position, tr.Rotation, tr.LossyScale, ref colliders.Shape[s]);
                colliders.Version[s] = v;
                gridValid = false;
            }
        }

        if (gridValid)
        {
            return;
        }

        colliders.LiveCount = 0;
        for (int s = 0; s < colliders.Slots.High; s++)
        {
            if (colliders.Collider[s] != null)
            {
                colliders.Live[colliders.LiveCount++] = s;
                colliders.BoundMin[s] = colliders.Shape[s].Min;
                colliders.BoundMax[s] = colliders.Shape[s].Max;
            }
        }

        grid.Build(colliders.BoundMin, colliders.BoundMax, colliders.Live, colliders.LiveCount, colliders.Body);
        gridValid = true;
    }

    /// <summary>Marks every collider whose bounds may touch the box; read back in slot order by <see cref="NextCandidate"/>.</summary>
    private void Gather(Vector3 min, Vector3 max)
    {
        int words = (colliders.Slots.High + 63) >> 6;
        if (candidateBits.Length < words)
        {
            candidateBits = new ulong[Math.Max(words, candidateBits.Length * 2)];
        }

        int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X), z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells * 4 > colliders.LiveCount)
        {
            // A query covering much of the scene: testing every collider's bounds beats walking the cells.
            for (int li = 0; li < colliders.LiveCount; li++)
            {
                Mark(colliders.Live[li], min, max);
            }

            return;
        }

        // Small shapes are filed in their first cell only: start one cell back to meet those reaching in.
        for (int x = x0 - 1; x <= x1; x++)
        {
            for (int z = z0 - 1; z <= z1; z++)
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
        if (colliders.BoundMin[s].X <= max.X && colliders.BoundMax[s].X >= min.X &&
            colliders.BoundMin[s].Y <= max.Y && colliders.BoundMax[s].Y >= min.Y &&
            colliders.BoundMin[s].Z <= max.Z && colliders.BoundMax[s].Z >= min.Z)
        {
            candidateBits[s >> 6] |= 1UL << (s & 63);
        }
    }

    /// <summary>Next marked slot at or after word <paramref name="word"/>, clearing marks as it goes; -1 at the end.</summary>
    private int NextCandidate(ref int word)
    {
        int words = (colliders.Slots.High + 63) >> 6;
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

    // The layer follows the object at once (see LayerChanged): a unit that just died is already left out.
    private bool Accepts(int s, Collider c, int layerMask) =>
        (layerMask & (1 << colliders.Layer[s])) != 0 && (Engine.Physics.QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// An upright cast swept straight up or down against an upright sphere or capsule: the swept volume is one
    /// taller capsule, so the hit and its distance come from a horizontal offset and two height ranges.
    /// </summary>
    private static bool SweepUpright(in ShapeData cast, float dirY, float dist, in ShapeData target, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = new Vector3(0f, dirY >= 0f ? -1f : 1f, 0f);
        float dx = cast.A.X - target.A.X, dz = cast.A.Z - target.A.Z;
        float h2 = dx * dx + dz * dz;
        float rs = cast.Radius + target.Radius;
        if (h2 > rs * rs)
        {
            return false;
        }

        float clo = MathF.Min(cast.A.Y, cast.B.Y), chi = MathF.Max(cast.A.Y, cast.B.Y);
        float tlo = MathF.Min(target.A.Y, target.B.Y), thi = MathF.Max(target.A.Y, target.B.Y);

        // Within reachY of each other in height, the rounded ends already touch at this horizontal offset.
        float reachY = MathF.Sqrt(rs * rs - h2);
        float ahead = dirY >= 0f ? tlo - chi : clo - thi;
        float behind = dirY >= 0f ? clo - thi : tlo - chi;
        if (ahead <= reachY && behind <= reachY)
        {
            // Overlapping at the start: the target's surface point toward the nearest point of the cast's core.
            float ty = thi < clo ? thi : tlo > chi ? tlo : (MathF.Max(clo, tlo) + MathF.Min(chi, thi)) * 0.5f;
            float cy = Math.Clamp(ty, clo, chi);
            var core = new Vector3(target.A.X, ty, target.A.Z);
            var between = new Vector3(cast.A.X, cy, cast.A.Z) - core;
            float bl = between.Length();
            point = bl > 1e-6f ? core + between * (MathF.Min(target.Radius, bl) / bl) : core;
            return true;
        }

        if (ahead < 0f || ahead - reachY > dist)
        {
            return false;
        }

        distance = ahead - reachY;
        var castEnd = new Vector3(cast.A.X, dirY >= 0f ? chi + distance : clo - distance, cast.A.Z);
        var targetEnd = new Vector3(target.A.X, dirY >= 0f ? tlo : thi, target.A.Z);
        normal = Vector3.Normalize(castEnd - targetEnd);
        point = targetEnd + normal * target.Radius;
        return true;
    }

    internal int CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit>? list, RaycastHit[]? array)
    {
        SyncForQuery();
        float len = direction.Length();
        var dir = len > 1e-12f ? direction / len : Vector3.Zero;
        float dist = len > 1e-12f && maxDistance > 0f ? MathF.Min(maxDistance, MaxQueryDistance) : 0f;
        var cast = ShapeData.Capsule(p1, p2, MathF.Max(radius, 0f));
        var end = dir * dist;
        bool upright = cast.A.X == cast.B.X && cast.A.Z == cast.B.Z && dir.X == 0f && dir.Z == 0f;
        Gather(Vector3.Min(cast.Min, cast.Min + end), Vector3.Max(cast.Max, cast.Max + end));

        // Hits go straight into the caller's list; only a sweep that met something on its way needs sorting.
        int count = 0;
        int listStart = list?.Count ?? 0;
        bool anyMoved = false;
        bool hitTriggers = Engine.Physics.QueriesHitTriggers;
        int word = 0;
        for (int s = NextCandidate(ref word); s >= 0; s = NextCandidate(ref word))
        {
            if ((layerMask & (1 << colliders.Layer[s])) == 0)
            {
                continue;
            }

            var c = colliders.Collider[s]!;
            if (!hitTriggers && c.IsTrigger)
            {
                continue;
            }

            ref var target = ref colliders.Shape[s];
            float d;
            Vector3 point, normal;
            if (upright && target.Kind != ShapeKind.Box && target.A.X == target.B.X && target.A.Z == target.B.Z)
            {
                if (!SweepUpright(cast, dir.Y, dist, target, out d, out point, out normal))
                {
                    continue;
                }
            }
            else if (!Geometry.Sweep(cast, dir, dist, target, false, out d, out point, out normal))
            {
                continue;
            }

            if (count == hitKeys.Length)
            {
                Array.Resize(ref hitKeys, count * 2);
            }

            // Distance first, slot second: non-negative floats order like their bit patterns.
            hitKeys[count++] = ((long)BitConverter.SingleToInt32Bits(d) << 32) | (uint)s;
            anyMoved |= d > 0f;
            var hit = new RaycastHit(c, point, normal, d);
            if (list != null)
            {
                list.Add(hit);
            }
            else
            {
                if (count > hitBuffer.Length)
                {
                    Array.Resize(ref hitBuffer, hitBuffer.Length * 2);
                }

                hitBuffer[count - 1] = hit;
            }
        }

        var keys = hitKeys.AsSpan(0, count);
        if (list != null)
        {
            if (anyMoved)
            {
                keys.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Slice(listStart, count));
            }

            return count;
        }

        if (anyMoved)
        {
            keys.Sort(hitBuffer.AsSpan(0, count));
        }

        int written = Math.Min(count, array!.Length);
        Array.Copy(hitBuffer, array, written);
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
            var c = colliders.Collider[s]!;
            if (!Accepts(s, c, layerMask))
            {
                continue;
            }

            if (Geometry.Sweep(ray, dir, dist, colliders.Shape[s], true, out float d, out var point, out var normal) && d < best)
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
            var c = colliders.Collider[s]!;
            if (!Accepts(s, c, layerMask))
            {
                continue;
            }

            Geometry.Collide(probe, colliders.Shape[s], out var contact);
            if (contact.Depth >= 0f)
            {
                results.Add(c);
                count++;
            }
        }

        return count;
    }
}
