using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reelkeep.Engine;

/// <summary>
/// The position passes: the bodies move in sub-steps, and after each the overlaps left are pushed apart on
/// positions alone (velocities were settled by the blocking before the move): passes sharing the push by mass
/// between bodies of one rank, then passes outward from the walls in rank order, and fixed colliders have the
/// last word, so nothing is left inside one. Reads the pair table's solving order; writes the bodies' motion.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void MoveAndSeparate(int substeps, float dt)
    {
        float frac = 1f / substeps;
        int iters = Math.Max(0, SolverIterations);
        for (int sub = 0; sub < substeps; sub++)
        {
            for (int b = 0; b < bodies.Slots.High; b++)
            {
                // Velocity may have been changed by contacts of the previous sub-step. Kinematic bodies (no inverse
                // mass) take their scripted move; the table answers that without a visit to the body.
                if (bodies.Rigidbody[b] != null)
                {
                    bodies.Delta[b] += bodies.InvMass[b] == 0f ? bodies.Move[b] * frac : bodies.Vel[b] * (dt * frac);
                }
            }

            // Pairs within a rank share their pushes by mass; then fixed colliders and the passes outward from the
            // walls take turns, and fixed colliders have the last word.
            for (int it = 0; it < iters; it++)
            {
                SharedPass();
            }

            FixedPass(false);
            ShockPass(false);
            FixedPass(false);
            ShockPass(true);
            FixedPass(true);
        }

        // The velocities go back to the bodies in write-back, which visits every body's objects anyway.
    }

    /// <summary>Pushes bodies out of fixed colliders. Floors under upright bodies push straight up, which no
    /// sideways pass changes, so they wait for the last pass.</summary>
    private void FixedPass(bool withFloors)
    {
        for (int k = 0; k < pairs.FixedCount; k++)
        {
            Resolve(pairs.Fixed[k], 0);
        }

        for (int k = 0; withFloors && k < pairs.FloorCount; k++)
        {
            // As ResolveOnBox, from the shape as the step began: the push is straight up while the body still
            // stands over the box with its core above the top; anything else takes the general test.
            int b = pairs.FloorBody[k];
            ref readonly var box = ref colliders.Shape[pairs.FloorBox[k]];
            var d = bodies.Delta[b];
            var f = pairs.FloorShape[k];
            float lo = f.Z + d.Y - box.Center.Y;
            if (MathF.Abs(f.X + d.X - box.Center.X) > box.Half.X || MathF.Abs(f.Y + d.Z - box.Center.Z) > box.Half.Z || lo < box.Half.Y)
            {
                Resolve(pairs.Floor[k], 0);
                continue;
            }

            float depth = f.W - (lo - box.Half.Y);
            if (depth > 0f)
            {
                d.Y += depth * bodies.PosMask[b].Y;
                bodies.Delta[b] = d;
            }
        }
    }

    /// <summary>
    /// Position pass over the body pairs from the wall outward, the body nearer the wall of each pair holding still.
    /// Rank by rank, the pairs within a rank come first and the pairs with what a body gives way to after them, so
    /// those have the last word, as in the velocity blocking; with <paramref name="holdersFirst"/> the other way
    /// round, so that the last pass of a step leaves neighbours of one rank apart as well (a body pushed out of
    /// the ones nearer the wall is otherwise left where the push put it, inside a neighbour).
    /// </summary>
    private void ShockPass(bool holdersFirst)
    {
        if (!holdersFirst)
        {
            BodyPass(true, 0, pairs.OrderCount);
            return;
        }

        for (int l = 0; l + 1 < pairs.BucketCount; l += 2)
        {
            BodyPass(true, pairs.BucketStart[l + 1], pairs.BucketStart[l + 2]);
            BodyPass(true, pairs.BucketStart[l], pairs.BucketStart[l + 1]);
        }
    }

    /// <summary>Position pass over the pairs of two bodies of one rank, shared by mass; pairs with a body nearer the
    /// wall are left to the passes outward from the walls.</summary>
    private void SharedPass()
    {
        for (int l = 0; l < pairs.BucketCount; l += 2)
        {
            BodyPass(false, pairs.BucketStart[l], pairs.BucketStart[l + 1]);
        }
    }

    /// <summary>One position pass over body pairs <paramref name="from"/> to <paramref name="to"/> of the solving order:
    /// shared by mass, or (shock) the body nearer the wall holding still. The tables are read without bounds checks,
    /// as the passes run several times a step over every body pair: the places come from the bucket starts and the
    /// body slots from the pair search, both within their tables.</summary>
    private void BodyPass(bool shock, int from, int to)
    {
        ref var deltas = ref MemoryMarshal.GetArrayDataReference(bodies.Delta);
        ref var masks = ref MemoryMarshal.GetArrayDataReference(bodies.PosMask);
        ref var packed = ref MemoryMarshal.GetArrayDataReference(pairs.Packed);
        bool pinned = anyPinned;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref Unsafe.Add(ref packed, k);
            if (!e.Upright)
            {
                Resolve(e.Pair, shock ? e.Shock : 0);
                continue;
            }

            ref var di = ref Unsafe.Add(ref deltas, e.BA);
            ref var dj = ref Unsafe.Add(ref deltas, e.BB);
            var dd = di - dj;
            float below = e.DHi + dd.Y, above = e.DLo + dd.Y;
            float dy = below < 0f ? below : above > 0f ? above : 0f;
            float ex = e.DX + dd.X, ez = e.DZ + dd.Z;
            float d2 = ex * ex + dy * dy + ez * ez;
            float rs = e.Rs;
            Vector3 push;
            if (d2 > 1e-12f)
            {
                float inv = 1f / MathF.Sqrt(d2);
                push = new Vector3(ex, dy, ez) * (MathF.Max(rs - d2 * inv, 0f) * inv);
            }
            else
            {
                push = Apart(pairs.Pair[e.Pair].A, pairs.Pair[e.Pair].B) * rs;
            }

            float ka = shock ? e.HA : e.SA;
            float kb = 1f - ka;
            if (pinned)
            {
                di += push * ka * Unsafe.Add(ref masks, e.BA);
                dj -= push * kb * Unsafe.Add(ref masks, e.BB);
            }
            else
            {
                di += push * ka;
                dj -= push * kb;
            }
        }
    }

}
