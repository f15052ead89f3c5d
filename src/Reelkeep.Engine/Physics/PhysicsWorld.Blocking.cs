using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reelkeep.Engine;

/// <summary>
/// Velocity blocking, before anything moves: walls, floors, then the body pairs in solving order. Reads the pair
/// table; writes the bodies' velocities (and the spin of bodies that may turn).
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float SpinFriction = 0.6f;

    // Sweeps of the velocity blocking over each rank's body pairs.
    private const int BlockingSweeps = 2;

    /// <summary>
    /// Before anything moves, takes out the velocity that would drive a body into what it touches, or carry it
    /// across a gap further than the step allows (so two bodies closing on each other meet instead of passing into
    /// each other). Walls first, then body pairs from the wall outward, the nearer body holding still: a crowd
    /// pressing on a wall stops pressing in one pass instead of squeezing together. A body that moves away still
    /// lets the one behind follow at its pace.
    /// </summary>
    private void BlockVelocities(float invDt)
    {
        for (int k = 0; k < pairs.FixedCount; k++)
        {
            BlockPair(pairs.Fixed[k], 2, invDt);
        }

        var vel = bodies.Vel;
        var masks = bodies.PosMask;
        bool pinned = anyPinned;
        for (int k = 0; k < pairs.FloorCount; k++)
        {
            // A floor pushes straight up: a body that does not turn just loses its speed into it.
            int b = pairs.FloorBody[k];
            if (bodies.InvInertia[b] != 0f)
            {
                BlockPair(pairs.Floor[k], 2, invDt);
                continue;
            }

            var v = vel[b];
            float vn = v.Y + MathF.Max(-pairs.Depth[pairs.Floor[k]], 0f) * invDt;
            if (vn < 0f)
            {
                v.Y -= vn;
                vel[b] = v * masks[b];
            }
        }

        // Rank by rank outward, each rank's pairs twice: the holders' last word leaves a body sliding along them,
        // into a neighbour of its own rank, and the second sweep takes that slide out before the next rank is
        // blocked against it. With one sweep a crowd still settling kept running bodies into one another.
        for (int l = 0; l + 1 < pairs.BucketCount; l += 2)
        {
            int from = pairs.BucketStart[l], to = pairs.BucketStart[l + 2];
            for (int sweep = 0; sweep < BlockingSweeps; sweep++)
            {
                BlockBodies(from, to, invDt);
            }
        }
    }

    /// <summary>Blocks body pairs <paramref name="from"/> to <paramref name="to"/> of the solving order, reading the
    /// tables without bounds checks as the position passes do.</summary>
    private void BlockBodies(int from, int to, float invDt)
    {
        ref var vel = ref MemoryMarshal.GetArrayDataReference(bodies.Vel);
        ref var masks = ref MemoryMarshal.GetArrayDataReference(bodies.PosMask);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(pairs.Packed);
        ref var blocks = ref MemoryMarshal.GetArrayDataReference(pairs.PackedBlock);
        bool pinned = anyPinned;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref Unsafe.Add(ref packed, k);
            if (!e.Upright || !e.Plain)
            {
                BlockPair(e.Pair, e.Shock, invDt);
                continue;
            }

            ref var vi = ref Unsafe.Add(ref vel, e.BA);
            ref var vj = ref Unsafe.Add(ref vel, e.BB);
            var nb = Unsafe.Add(ref blocks, k);
            var n = new Vector3(nb.X, nb.Y, nb.Z);
            float vn = MathF.Min(Vector3.Dot(vi - vj, n) + nb.W, 0f);
            float ka = e.HA, kb = 1f - ka;
            if (pinned)
            {
                vi -= n * (vn * ka) * Unsafe.Add(ref masks, e.BA);
                vj += n * (vn * kb) * Unsafe.Add(ref masks, e.BB);
            }
            else
            {
                vi -= n * (vn * ka);
                vj += n * (vn * kb);
            }
        }
    }

    private void BlockPair(int p, int hold, float invDt)
    {
        // The speed at which the pair may still close: its gap, if any, within the step.
        float allowed = MathF.Max(-pairs.Depth[p], 0f) * invDt;
        int bi = pairs.Pair[p].BA, bj = pairs.Pair[p].BB;
        var n = pairs.Normal[p];
        bool movesJ = bj >= 0 && bodies.InvMass[bj] > 0f;
        float wi = hold == 1 ? 0f : bodies.InvMass[bi];
        float wj = !movesJ || hold == 2 ? 0f : bodies.InvMass[bj];
        float ii = wi > 0f ? bodies.InvInertia[bi] : 0f;
        float ij = wj > 0f ? bodies.InvInertia[bj] : 0f;

        var vi = bodies.Vel[bi];
        var vj = bj >= 0 ? bodies.Vel[bj] : Vector3.Zero;
        if (ii == 0f && ij == 0f)
        {
            // Neither may turn (walking units): a plain exchange of momentum along the normal.
            float vn0 = Vector3.Dot(vi - vj, n) + allowed;
            float w0 = wi + wj;
            if (vn0 < 0f && w0 > 0f)
            {
                float j0 = -vn0 / w0;
                if (wi > 0f)
                {
                    bodies.Vel[bi] = (vi + n * (j0 * wi)) * bodies.PosMask[bi];
                }

                if (wj > 0f)
                {
                    bodies.Vel[bj] = (vj - n * (j0 * wj)) * bodies.PosMask[bj];
                }
            }

            return;
        }

        // Velocities of the touching points, spin included. Stopping the approach sets the body turning, and the
        // friction on that turn takes some of the stop back: a few rounds settle both.
        var point = pairs.Point[p];
        var rbi = bodies.Rigidbody[bi]!;
        var rbj = movesJ ? bodies.Rigidbody[bj] : null;
        var ra = point - bodies.Pos[bi];
        var rb = bj >= 0 ? point - bodies.Pos[bj] : Vector3.Zero;
        var wa = ii > 0f ? rbi.AngularVelocity : Vector3.Zero;
        var wb = ij > 0f ? rbj!.AngularVelocity : Vector3.Zero;
        var maskA = ii > 0f ? RotationMask(rbi.Constraints) : Vector3.Zero;
        var maskB = ij > 0f ? RotationMask(rbj!.Constraints) : Vector3.Zero;
        var ran = Vector3.Cross(ra, n) * maskA;
        var rbn = Vector3.Cross(rb, n) * maskB;
        float w = wi + wj + ii * ran.LengthSquared() + ij * rbn.LengthSquared();
        if (w <= 0f)
        {
            return;
        }

        for (int round = 0; round < 4; round++)
        {
            var rel = vi + Vector3.Cross(wa, ra) - vj - Vector3.Cross(wb, rb);
            float vn = Vector3.Dot(rel, n) + allowed;
            if (vn >= -1e-5f)
            {
                break;
            }

            float jn = -vn / w;
            vi += n * (jn * wi);
            vj -= n * (jn * wj);
            wa += ran * (jn * ii);
            wb -= rbn * (jn * ij);

            // Friction on the spin alone: a turning body rubbing on what it touches slows its turning, while the
            // velocities that game code writes stay exactly as written.
            var spinRel = Vector3.Cross(wa, ra) - Vector3.Cross(wb, rb);
            var tangent = spinRel - n * Vector3.Dot(spinRel, n);
            float vt = tangent.Length();
            if (vt > 1e-6f)
            {
                var t = tangent / vt;
                var rat = Vector3.Cross(ra, t) * maskA;
                var rbt = Vector3.Cross(rb, t) * maskB;
                float wt = ii * rat.LengthSquared() + ij * rbt.LengthSquared();
                if (wt > 1e-9f)
                {
                    float jt = MathF.Min(vt / wt, SpinFriction * jn);
                    wa -= rat * (jt * ii);
                    wb += rbt * (jt * ij);
                }
            }
        }

        if (wi > 0f)
        {
            bodies.Vel[bi] = vi * bodies.PosMask[bi];
        }

        if (wj > 0f)
        {
            bodies.Vel[bj] = vj * bodies.PosMask[bj];
        }

        if (ii > 0f)
        {
            rbi.AngularVelocity = wa;
        }

        if (ij > 0f)
        {
            rbj!.AngularVelocity = wb;
        }
    }
}
