using System.Numerics;

namespace Reelkeep.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The pairs of one step: the candidate pairs the pair search files with what it measured of them, the lists
    /// the solver walks (walls, floors, body pairs by rank) and the trigger pairs; then the body pairs in solving
    /// order. Every per-pair array grows with the candidate pairs. Held in one field of the world, like the
    /// collider table; never copy it.
    /// </summary>
    internal struct PairTable
    {
        public Pair[] Pair;
        public int Count;

        // Per pair, as the step begins (see MeasurePair): depth (negative: the gap), normal and touching point.
        public float[] Depth;
        public Vector3[] Normal;
        public Vector3[] Point;

        /// <summary>Fixed pairs that may touch: walls (beside, above or below at a slant).</summary>
        public int[] Fixed;
        public int FixedCount;

        /// <summary>Floors (an upright shape straight above a static unrotated box, the ground): the pair, its
        /// body, the box, and the shape as the step began (core bottom x and z, its height, radius), so the
        /// floor passes read one run of memory.</summary>
        public int[] Floor;
        public int[] FloorBody;
        public int[] FloorBox;
        public Vector4[] FloorShape;
        public int FloorCount;

        /// <summary>Body pairs, for ranking: the pair and its two bodies.</summary>
        public int[] RankPair;
        public int[] RankA;
        public int[] RankB;
        public int BodyPairs;

        /// <summary>Per body pair (in the order found), its place in solving order.</summary>
        public int[] PackTo;

        /// <summary>Neighbours of each body, from the body table's AdjStart: two entries per body pair.</summary>
        public int[] AdjList;

        public Pair[] Trigger;
        public int TriggerCount;

        // ---- Solving order ----

        /// <summary>The body pairs in solving order, with what the passes read of them.</summary>
        public PackedPair[] Packed;

        /// <summary>Per packed pair, what only the velocity blocking reads: the normal and the closing speed the gap allows.</summary>
        public Vector4[] PackedBlock;
        public int OrderCount;

        /// <summary>Where each bucket of the solving order starts (BucketStart[BucketCount] is the end): rank r's pairs
        /// within the rank are bucket 2r, its pairs with a body nearer the wall bucket 2r + 1.</summary>
        public int[] BucketStart;
        public int BucketCount;

        /// <summary>The ranking's counting sort, per bucket.</summary>
        public int[] LevelCount;

        public static PairTable Create(int capacity)
        {
            var t = new PairTable
            {
                Trigger = new Pair[64],
                Packed = new PackedPair[capacity],
                PackedBlock = new Vector4[capacity],
                BucketStart = new int[64],
                LevelCount = new int[64],
            };
            t.Resize(capacity);
            return t;
        }

        public readonly int Capacity => Pair.Length;

        /// <summary>Makes room for one more candidate pair.</summary>
        public void EnsureRoom()
        {
            if (Count == Capacity)
            {
                Resize(Capacity * 2);
            }
        }

        public void AddTrigger(in Pair p)
        {
            if (TriggerCount == Trigger.Length)
            {
                Array.Resize(ref Trigger, Trigger.Length * 2);
            }

            Trigger[TriggerCount++] = p;
        }

        /// <summary>
        /// Makes room for <see cref="OrderCount"/> pairs in solving order and <paramref name="buckets"/> buckets. The
        /// bucket counts are sized for <paramref name="bodies"/> bodies at once: a crowd pressing deeper gains a rank
        /// now and then, and each would otherwise cost a new array.
        /// </summary>
        public void EnsureOrder(int buckets, int bodies)
        {
            if (LevelCount.Length < buckets + 1)
            {
                Array.Resize(ref LevelCount, Math.Max(buckets + 1, bodies + 2));
            }

            if (BucketStart.Length < buckets + 1)
            {
                BucketStart = new int[LevelCount.Length];
            }

            if (Packed.Length < OrderCount)
            {
                Packed = new PackedPair[Math.Max(OrderCount, Packed.Length * 2)];
                PackedBlock = new Vector4[Packed.Length];
            }
        }

        /// <summary>Room for <paramref name="candidates"/> candidate pairs, <paramref name="triggers"/> trigger pairs,
        /// <paramref name="order"/> pairs in solving order and the bucket counts of <paramref name="bodies"/> bodies, without
        /// growing. Every array is refilled by each step, but grown keeping its contents all the same.</summary>
        public void Reserve(int candidates, int triggers, int order, int buckets, int bodies)
        {
            if (Capacity < candidates)
            {
                Resize(candidates);
            }

            if (Trigger.Length < triggers)
            {
                Array.Resize(ref Trigger, triggers);
            }

            if (Packed.Length < order)
            {
                Array.Resize(ref Packed, order);
                Array.Resize(ref PackedBlock, order);
            }

            int counts = Math.Max(buckets + 1, bodies + 2);
            if (LevelCount.Length < counts)
            {
                Array.Resize(ref LevelCount, counts);
            }

            if (BucketStart.Length < LevelCount.Length)
            {
                Array.Resize(ref BucketStart, LevelCount.Length);
            }
        }

        private void Resize(int n)
        {
            Array.Resize(ref Pair, n);
            Array.Resize(ref Depth, n);
            Array.Resize(ref Normal, n);
            Array.Resize(ref Point, n);
            Array.Resize(ref Fixed, n);
            Array.Resize(ref Floor, n);
            Array.Resize(ref FloorBody, n);
            Array.Resize(ref FloorBox, n);
            Array.Resize(ref FloorShape, n);
            Array.Resize(ref RankPair, n);
            Array.Resize(ref RankA, n);
            Array.Resize(ref RankB, n);
            Array.Resize(ref PackTo, n);
            Array.Resize(ref AdjList, 2 * n);
        }
    }
}
