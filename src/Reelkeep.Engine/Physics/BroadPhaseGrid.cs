using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reelkeep.Engine;

/// <summary>
/// Uniform grid over the ground plane (x, z): the battlefield is flat, so columns of unbounded height serve
/// both crowds and the tall vertical casts. Cells hash into a fixed table; each entry keeps its cell key so a
/// hash collision never returns the wrong cell. Shapes spanning too many cells (the ground) sit in a short
/// list that every query sees. Shapes at most two cells wide (crowds) are filed once, in their first cell. Rebuilt
/// by counting sort; all arrays are reused.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerAxis = 48;

    /// <summary>Slack at the end of the entry arrays read by vector loads.</summary>
    public const int Pad = 8;

    private readonly float cellSize;
    private readonly float inv;
    private int[] bucketStart = new int[17];
    private int tableMask = 15;
    private bool dense;
    private int originX;
    private int originZ;
    private int width;
    private int depth;
    private Entry[] entries = new Entry[256];

    // The entries' bounds and search keys again, one array each, for the pair search to test several at once.
    // Padded past the last entry so a load of a full vector never leaves the array.
    private float[] soaMinX = new float[256 + Pad];
    private float[] soaMaxX = new float[256 + Pad];
    private float[] soaMinY = new float[256 + Pad];
    private float[] soaMaxY = new float[256 + Pad];
    private float[] soaMinZ = new float[256 + Pad];
    private float[] soaMaxZ = new float[256 + Pad];
    private int[] soaKey = new int[256 + Pad];
    private int[] pendingSlot = new int[256];
    private CellRange[] pendingRange = new CellRange[256];
    private int pendingCount;
    private int[] large = new int[16];
    private int largeCount;

    public BroadPhaseGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inv = 1f / cellSize;
    }

    public int LargeCount => largeCount;

    public int Large(int i) => large[i];

    /// <summary>The entries of the last build; a cell's run of them is found with <see cref="Bucket"/>.</summary>
    public Entry[] Entries => entries;

    public float[] MinXs => soaMinX;

    public float[] MaxXs => soaMaxX;

    public float[] MinYs => soaMinY;

    public float[] MaxYs => soaMaxY;

    public float[] MinZs => soaMinZ;

    public float[] MaxZs => soaMaxZ;

    /// <summary>Per entry: its slot when carried by a body, else int.MaxValue. A search from slot i keeps the keys
    /// above i: a pair of two moving shapes is found once, from its lower slot, and fixed shapes always.</summary>
    public int[] Keys => soaKey;

    /// <summary>
    /// The cell of coordinate <paramref name="v"/>, held within ±2^29 cells: a query of any finite size (a
    /// radius of 1e9, 1e30) keeps its cell range and the differences of its ends within 32 bits, where an
    /// unbounded conversion would wrap round and send a loop over the cells on for ever.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(float v)
    {
        float c = MathF.Floor(v * inv);
        return c >= MaxCell ? MaxCell : c > -MaxCell ? (int)c : -MaxCell; // NaN lands on the low end
    }

    private const int MaxCell = 1 << 29;

    /// <summary>Cells sit in a plain table over the shapes' area (see <see cref="Row"/>) rather than a hash table.</summary>
    public bool Dense => dense;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Index(int x, int z) => dense ? (z - originZ) * width + (x - originX) : (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & tableMask;

    /// <summary>Rebuilds the grid from the live shapes whose slots are listed in <paramref name="slots"/>.</summary>
    public void Build(Vector3[] mins, Vector3[] maxs, int[] slots, int count, int[] bodyOf)
    {
        largeCount = 0;
        pendingCount = 0;
        int total = 0;
        int gx0 = int.MaxValue, gx1 = int.MinValue, gz0 = int.MaxValue, gz1 = int.MinValue;
        for (int i = 0; i < count; i++)
        {
            int s = slots[i];
            int x0 = Cell(mins[s].X), x1 = Cell(maxs[s].X), z0 = Cell(mins[s].Z), z1 = Cell(maxs[s].Z);
            if (x1 - x0 >= MaxCellsPerAxis || z1 - z0 >= MaxCellsPerAxis)
            {
                if (largeCount == large.Length)
                {
                    Array.Resize(ref large, large.Length * 2);
                }

                large[largeCount++] = s;
                continue;
            }

            if (pendingCount == pendingSlot.Length)
            {
                Array.Resize(ref pendingSlot, pendingSlot.Length * 2);
                Array.Resize(ref pendingRange, pendingSlot.Length);
            }

            // A shape no wider than two cells is filed once, in its first cell; a search reaches one cell further
            // back to meet it. Crowds are made of such shapes: each is one entry instead of up to four.
            if (x1 - x0 <= 1 && z1 - z0 <= 1)
            {
                x1 = x0;
                z1 = z0;
            }

            pendingRange[pendingCount] = new CellRange(x0, x1, z0, z1, x1 == x0 && z1 == z0);
            pendingSlot[pendingCount++] = s;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
            gx0 = Math.Min(gx0, x0);
            gx1 = Math.Max(gx1, x1);
            gz0 = Math.Min(gz0, z0);
            gz1 = Math.Max(gz1, z1);
        }

        // Shapes packed into a small area (a crowd) get a plain table over that area, row by row along x: no
        // hashing, and the cells of a row side by side, so a search reads a row of them as one run. Spread out,
        // they share a hash table instead. Either table follows this build's entries, not the largest scene seen:
        // clearing and summing it stays proportional to the work of the build.
        long area = pendingCount > 0 ? (long)(gx1 - gx0 + 1) * (gz1 - gz0 + 1) : long.MaxValue;
        dense = area <= 8L * total + 1024;
        int table;
        if (dense)
        {
            table = (int)area;
            originX = gx0;
            originZ = gz0;
            width = gx1 - gx0 + 1;
            depth = gz1 - gz0 + 1;
        }
        else
        {
            table = 16;
            while (table < total * 2)
            {
                table <<= 1;
            }
        }

        if (table + 1 > bucketStart.Length)
        {
            bucketStart = new int[table + 1];
        }

        tableMask = table - 1;
        if (total > entries.Length)
        {
            int cap = entries.Length;
            while (cap < total)
            {
                cap *= 2;
            }

            GrowEntries(cap);
        }

        tableHigh = Math.Max(tableHigh, table);
        entryHigh = Math.Max(entryHigh, total);
        shapeHigh = Math.Max(shapeHigh, pendingCount);
        largeHigh = Math.Max(largeHigh, largeCount);

        Array.Clear(bucketStart, 0, table + 1);
        for (int i = 0; i < pendingCount; i++)
        {
            var r = pendingRange[i];
            for (int x = r.X0; x <= r.X1; x++)
            {
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    bucketStart[Index(x, z) + 1]++;
                }
            }
        }

        for (int b = 0; b < table; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
        }

        if (total >= FillInOrderFrom)
        {
            FillInEntryOrder(mins, maxs, bodyOf, total);
        }

        // Fill back to front from each bucket's end, walking slots in reverse: entries stay in slot order.
        for (int i = total >= FillInOrderFrom ? -1 : pendingCount - 1; i >= 0; i--)
        {
            int s = pendingSlot[i];
            var r = pendingRange[i];
            var lo = mins[s];
            var hi = maxs[s];
            var e = new Entry
            {
                Packed = (s << 1) | (bodyOf[s] >= 0 ? 1 : 0),
                X0 = r.X0,
                Z0 = r.Z0,
                Small = r.Small,
            };
            for (int x = r.X1; x >= r.X0; x--)
            {
                for (int z = r.Z1; z >= r.Z0; z--)
                {
                    int at = --bucketStart[Index(x, z) + 1];
                    e.CellX = x;
                    e.CellZ = z;
                    entries[at] = e;
                    StoreBounds(at, lo, hi, bodyOf[s] >= 0 ? s : int.MaxValue);
                }
            }
        }

        // bucketStart[b + 1] now holds the start of bucket b; shift into place.
        for (int b = 0; b < table; b++)
        {
            bucketStart[b] = bucketStart[b + 1];
        }

        bucketStart[table] = total;
    }

    /// <summary>Entries from which the table is filled in entry order (<see cref="FillInEntryOrder"/>): about where
    /// the per-entry arrays (52 bytes an entry) outgrow what the processor's caches keep for them. Tests set it to
    /// take either way.</summary>
    internal int FillInOrderFrom { get; set; } = 4096;

    // Per entry: what the in-order fill writes for it (FillInEntryOrder).
    private FillPlace[] fillPlace = new FillPlace[256];

    /// <summary>
    /// Fills the entries as the back-to-front fill does, in two passes: the first only finds each entry's place (one
    /// store of what the entry is per entry), the second writes the eight per-entry arrays front to back. Filled
    /// shape by shape instead, every entry is eight stores to places scattered over the arrays; once those no longer
    /// fit the caches each of the eight waits on the memory (a quarter of the build's time at 10,000 shapes), while
    /// below that the single pass is quicker. The second pass reads, out of order, only the bounds of each shape
    /// (and the first cell of the few shapes filed in several).
    /// </summary>
    private void FillInEntryOrder(Vector3[] mins, Vector3[] maxs, int[] bodyOf, int total)
    {
        if (fillPlace.Length < entries.Length)
        {
            fillPlace = new FillPlace[entries.Length];
        }

        for (int i = pendingCount - 1; i >= 0; i--)
        {
            var r = pendingRange[i];
            int slot = pendingSlot[i];
            int packed = (slot << 1) | (bodyOf[slot] >= 0 ? 1 : 0);
            int wide = r.Small ? -1 : i;
            for (int x = r.X1; x >= r.X0; x--)
            {
                for (int z = r.Z1; z >= r.Z0; z--)
                {
                    int at = --bucketStart[Index(x, z) + 1];
                    fillPlace[at] = new FillPlace(packed, x, z, wide);
                }
            }
        }

        for (int at = 0; at < total; at++)
        {
            var f = fillPlace[at];
            int s = f.Packed >> 1;

            // A shape filed in one cell has that cell for its first.
            var e = new Entry { Packed = f.Packed, X0 = f.X, Z0 = f.Z, CellX = f.X, CellZ = f.Z, Small = true };
            if (f.Wide >= 0)
            {
                var r = pendingRange[f.Wide];
                e.X0 = r.X0;
                e.Z0 = r.Z0;
                e.Small = false;
            }

            entries[at] = e;
            StoreBounds(at, mins[s], maxs[s], (f.Packed & 1) != 0 ? s : int.MaxValue);
        }
    }

    /// <summary>What the in-order fill puts at an entry's place: the entry's slot and moving flag packed as in
    /// <see cref="Entry.Packed"/>, the cell it is filed in, and for a shape filed in several cells its pending index (-1
    /// for one cell). One record, so that finding the places scatters one store per entry.</summary>
    private readonly record struct FillPlace(int Packed, int X, int Z, int Wide);

    // The bounds and sort key of entry `at`, in the flat tables the pair search reads four entries at a time.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StoreBounds(int at, Vector3 lo, Vector3 hi, int key)
    {
        soaMinX[at] = lo.X;
        soaMaxX[at] = hi.X;
        soaMinY[at] = lo.Y;
        soaMaxY[at] = hi.Y;
        soaMinZ[at] = lo.Z;
        soaMaxZ[at] = hi.Z;
        soaKey[at] = key;
    }

    /// <summary>Entries of cell (x, z): <paramref name="start"/> to <paramref name="end"/>, filtered with <see cref="EntryIn"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bucket(int x, int z, out int start, out int end)
    {
        if (dense && ((uint)(x - originX) >= (uint)width || (uint)(z - originZ) >= (uint)depth))
        {
            start = end = 0;
            return;
        }

        int b = Index(x, z);
        start = bucketStart[b];
        end = bucketStart[b + 1];
    }

    /// <summary>With <see cref="Dense"/>: the entries of cells <paramref name="x0"/> to <paramref name="x1"/> of row
    /// <paramref name="z"/>, as one run, cell by cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Row(int z, int x0, int x1, out int start, out int end)
    {
        int lo = Math.Max(x0 - originX, 0), hi = Math.Min(x1 - originX, width - 1);
        if ((uint)(z - originZ) >= (uint)depth || lo > hi)
        {
            start = end = 0;
            return;
        }

        int row = (z - originZ) * width;
        start = bucketStart[row + lo];
        end = bucketStart[row + hi + 1];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool EntryIn(int entry, int x, int z) => entries[entry].CellX == x && entries[entry].CellZ == z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EntrySlot(int entry) => entries[entry].Packed >> 1;

    /// <summary>
    /// One shape in one cell (its bounds are in the per-entry arrays beside, <see cref="MinXs"/> and the rest). X0
    /// and Z0 are the shape's first cell: two shapes sharing several cells meet first in the cell at the larger of
    /// each, which lets a pair search report every pair once without marking. Searches must start one cell
    /// before their own first cell along x and z, where the small shapes reaching in are filed.
    /// </summary>
    internal struct Entry
    {
        /// <summary>Slot and moving flag packed as slot × 2 + 1 for colliders carried by a body.</summary>
        public int Packed;
        public int X0;
        public int Z0;
        public int CellX;
        public int CellZ;

        /// <summary>Filed in its first cell only, though it may reach into the next one along x and z.</summary>
        public bool Small;
    }

    private readonly record struct CellRange(int X0, int X1, int Z0, int Z1, bool Small);

    // The most any build has held: cells in its table, entries, shapes filed in cells and large shapes.
    private int tableHigh;
    private int entryHigh;
    private int shapeHigh;
    private int largeHigh;

    /// <summary>Room for a quarter more, and four, than the most any build has held, so that a scene a little busier
    /// than before builds without new arrays (see <see cref="PhysicsWorld.ReserveHeadroom"/>). The arrays' contents
    /// are rebuilt by every build and need not be kept.</summary>
    public void ReserveHeadroom()
    {
        int table = Headroom.Over(tableHigh), total = Headroom.Over(entryHigh), shapes = Headroom.Over(shapeHigh), larges = Headroom.Over(largeHigh);
        if (bucketStart.Length < table + 1)
        {
            bucketStart = new int[table + 1];
        }

        if (entries.Length < total)
        {
            GrowEntries(total);
        }

        if (total >= FillInOrderFrom && fillPlace.Length < entries.Length)
        {
            fillPlace = new FillPlace[entries.Length];
        }

        if (pendingSlot.Length < shapes)
        {
            Array.Resize(ref pendingSlot, shapes);
            Array.Resize(ref pendingRange, shapes);
        }

        if (large.Length < larges)
        {
            Array.Resize(ref large, larges);
        }
    }

    private void GrowEntries(int cap)
    {
        entries = new Entry[cap];
        soaMinX = new float[cap + Pad];
        soaMaxX = new float[cap + Pad];
        soaMinY = new float[cap + Pad];
        soaMaxY = new float[cap + Pad];
        soaMinZ = new float[cap + Pad];
        soaMaxZ = new float[cap + Pad];
        soaKey = new int[cap + Pad];
    }
}
