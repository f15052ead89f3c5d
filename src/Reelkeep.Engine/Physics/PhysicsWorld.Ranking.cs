using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Reelkeep.Engine;

/// <summary>
/// Ranking: bodies by contact hops from a wall, and the body pairs put in solving order by rank, each packed with
/// what the velocity blocking and the position passes read of it. Reads the body table and the pairs found;
/// writes the ranks and the pair table's solving order.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The rank of a body no chain of contacts links to a wall.
    private const int Unreached = int.MaxValue;

    /// <summary>Ranks bodies by contact hops from a wall (a fixed collider beside them; floors carry everyone and
    /// rank no one) and orders the body pairs by their farther body's rank. Hops count every pair that may touch within
    /// the step, not only those touching now: a body about to reach the crowd is ranked behind it, so it stops at it
    /// rather than pressing into it.</summary>
    private void RankBodies(float invDt)
    {
        int maxLevel = LinkAndRank();

        // Body pairs in order of their farther body's rank, and within a rank the pairs of two bodies of that rank
        // before those with a body nearer the wall (counting sort; unranked ones last). A body's pairs with its
        // own rank thus come before those with what it gives way to, which have the last word on it.
        int buckets = 2 * (maxLevel + 2);
        pairs.OrderCount = pairs.BodyPairs;
        pairs.EnsureOrder(buckets, bodies.Capacity);
        Array.Clear(pairs.LevelCount, 0, buckets + 1);
        for (int k = 0; k < pairs.BodyPairs; k++)
        {
            int la = bodies.Level[pairs.RankA[k]], lb = bodies.Level[pairs.RankB[k]];
            int l = Math.Max(la, lb);
            l = 2 * (l == Unreached ? maxLevel + 1 : l) + (la != lb ? 1 : 0);
            pairs.RankA[k] = l;
            pairs.LevelCount[l + 1]++;
        }

        for (int l = 0; l < buckets; l++)
        {
            pairs.LevelCount[l + 1] += pairs.LevelCount[l];
        }

        Array.Copy(pairs.LevelCount, pairs.BucketStart, buckets + 1);
        pairs.BucketCount = buckets;

        // The pair search lists a body's pairs one after another; taken in that order, each push would wait for the
        // one before it to land on the same body. The found pairs are cut into a few runs (far apart, as the search
        // walks the scene) and dealt out one from each run in turn: neighbouring pairs in solving order belong to
        // different runs, so the passes work on several at once, while each run keeps its own order.
        int run = (pairs.BodyPairs + Hands - 1) / Hands;
        for (int t = 0; t < run; t++)
        {
            for (int k = t; k < pairs.BodyPairs; k += run)
            {
                pairs.PackTo[k] = pairs.LevelCount[pairs.RankA[k]]++;
            }
        }

        // Packed in the order the pairs were found, each stored at its place in solving order. Taken in solving order,
        // each rank would sweep the whole pair table and the shapes for its few pairs: a crowd's ring of one rank
        // lies all round the castle. At 10,000 bodies those tables no longer stay in the processor's nearer caches
        // between sweeps; one sweep in their own order reads them once.
        for (int k = 0; k < pairs.BodyPairs; k++)
        {
            Pack(pairs.PackTo[k], pairs.RankPair[k], invDt);
        }
    }

    /// <summary>Builds the bodies' adjacency from the body pairs and ranks them outward from the seeded walls
    /// (breadth first); returns the highest rank. The tables are held in locals and read without bounds checks:
    /// every index is a body slot or a place the counts above made room for.</summary>
    private int LinkAndRank()
    {
        // The pair search has seeded the walls (queue[0 .. seeded]) and counted each body's pairs in adjStart.
        int head = 0, tail = bodies.Seeded;
        int high = bodies.Slots.High;
        ref int adj = ref MemoryMarshal.GetArrayDataReference(bodies.AdjStart);
        ref int list = ref MemoryMarshal.GetArrayDataReference(pairs.AdjList);
        ref int level = ref MemoryMarshal.GetArrayDataReference(bodies.Level);
        ref int queue = ref MemoryMarshal.GetArrayDataReference(bodies.Queue);
        ref int rankA = ref MemoryMarshal.GetArrayDataReference(pairs.RankA);
        ref int rankB = ref MemoryMarshal.GetArrayDataReference(pairs.RankB);

        // Adjacency of touching bodies, compressed: adjStart[b] .. adjStart[b + 1].
        int sum = 0;
        for (int b = 0; b < high; b++)
        {
            int c = Unsafe.Add(ref adj, b);
            Unsafe.Add(ref adj, b) = sum;
            sum += c;
        }

        Unsafe.Add(ref adj, high) = sum;
        int count = pairs.BodyPairs;
        for (int t = 0; t < count; t++)
        {
            int ba = Unsafe.Add(ref rankA, t), bj = Unsafe.Add(ref rankB, t);
            Unsafe.Add(ref list, Unsafe.Add(ref adj, ba)++) = bj;
            Unsafe.Add(ref list, Unsafe.Add(ref adj, bj)++) = ba;
        }

        for (int b = high; b > 0; b--)
        {
            Unsafe.Add(ref adj, b) = Unsafe.Add(ref adj, b - 1);
        }

        adj = 0;
        int maxLevel = 0;
        while (head < tail)
        {
            int b = Unsafe.Add(ref queue, head++);
            int next = Unsafe.Add(ref level, b) + 1;
            int end = Unsafe.Add(ref adj, b + 1);
            for (int e = Unsafe.Add(ref adj, b); e < end; e++)
            {
                int o = Unsafe.Add(ref list, e);
                if (Unsafe.Add(ref level, o) == Unreached)
                {
                    Unsafe.Add(ref level, o) = next;
                    maxLevel = Math.Max(maxLevel, next);
                    Unsafe.Add(ref queue, tail++) = o;
                }
            }
        }

        return maxLevel;
    }

    // Runs the found pairs are dealt from (see RankBodies): enough to keep neighbouring pushes independent.
    private const int Hands = 4;

    /// <summary>
    /// Copies what the solver reads of body pair <paramref name="p"/> to place <paramref name="k"/> of one array in
    /// solving order: the passes stream through it instead of gathering from the per-collider tables for every
    /// pair, several times a step. The pair is made up in locals and stored whole, one store for the lot rather than
    /// one per field (a fifth of the ranking's time at 10,000 bodies, when the stores still jumped between buckets).
    /// </summary>
    private void Pack(int k, int p, float invDt)
    {
        ref readonly var pr = ref pairs.Pair[p];
        int la = bodies.Level[pr.BA], lb = bodies.Level[pr.BB];
        int shock = la < lb ? 1 : la > lb ? 2 : 0;
        if (!pr.Upright)
        {
            pairs.Packed[k] = new PackedPair(p, shock, false, false, 0, 0, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
            return;
        }

        int i = pr.A, j = pr.B;
        float dx = colliders.SegA[i].X - colliders.SegA[j].X;
        float dz = colliders.SegA[i].Z - colliders.SegA[j].Z;
        float dlo = colliders.SegLo[i] - colliders.SegHi[j];
        float dhi = colliders.SegHi[i] - colliders.SegLo[j];
        float rs = colliders.SegR[i] + colliders.SegR[j];
        float wa = bodies.InvMass[pr.BA], wb = bodies.InvMass[pr.BB];
        float sa = wa * (1f / (wa + wb));
        float ha = shock == 1 ? 0f : shock == 2 ? 1f : sa;
        bool plain = bodies.InvInertia[pr.BA] == 0f && bodies.InvInertia[pr.BB] == 0f;
        pairs.Packed[k] = new PackedPair(p, shock, true, plain, pr.BA, pr.BB, dx, dz, dlo, dhi, rs, sa, ha);
        if (!plain)
        {
            pairs.PackedBlock[k] = new Vector4(pairs.Normal[p], MathF.Max(-pairs.Depth[p], 0f) * invDt);
            return;
        }

        float dy = dhi < 0f ? dhi : dlo > 0f ? dlo : 0f;
        float d2 = dx * dx + dy * dy + dz * dz;
        var n = NormalOf(dx, dy, dz, d2, i, j, out float dist);
        pairs.PackedBlock[k] = new Vector4(n, MathF.Max(dist - rs, 0f) * invDt);
    }

    /// <summary>
    /// A body pair as the velocity blocking and the position passes read it; the shape fields are filled for upright
    /// pairs only. Forty bytes: a crowd's passes stream through tens of thousands of these several times a step, and
    /// at that size they no longer stay in the processor's caches, so every byte left out is time saved.
    /// </summary>
    internal struct PackedPair
    {
        // The pair's place in the pair table in the low bits, then the shock (two bits), upright and plain flags.
        private const int PairBits = 28;
        private const int PairMask = (1 << PairBits) - 1;
        private int packed;

        public PackedPair(int pair, int shock, bool upright, bool plain, int ba, int bb, float dx, float dz, float dlo, float dhi, float rs, float sa, float ha)
        {
            packed = pair | (shock << PairBits) | (upright ? 1 << (PairBits + 2) : 0) | (plain ? int.MinValue : 0);
            BA = ba;
            BB = bb;
            DX = dx;
            DZ = dz;
            DLo = dlo;
            DHi = dhi;
            Rs = rs;
            SA = sa;
            HA = ha;
        }

        public int BA;
        public int BB;

        /// <summary>Offsets of the first shape from the second as the step began: across (x, z), and from the second's
        /// top to the first's bottom (<see cref="DLo"/>) and bottom to top (<see cref="DHi"/>).</summary>
        public float DX;
        public float DZ;
        public float DLo;
        public float DHi;
        public float Rs;

        /// <summary>The first body's share of a push shared by mass; the second takes the rest.</summary>
        public float SA;

        /// <summary>The first body's share of a push in the passes outward from the walls (0 or 1 unless of one rank).</summary>
        public float HA;

        public readonly int Pair => packed & PairMask;

        /// <summary>0: both give way; 1: the first holds still; 2: the second does.</summary>
        public readonly int Shock => (packed >> PairBits) & 3;

        public readonly bool Upright => (packed & (1 << (PairBits + 2))) != 0;

        /// <summary>Neither body turns: blocking is a plain exchange along the normal.</summary>
        public readonly bool Plain => packed < 0;
    }
}
