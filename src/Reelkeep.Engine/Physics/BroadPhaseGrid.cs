using System.Numerics;
using System.Runtime.CompilerServices;

namespace Reelkeep.Engine;

/// <summary>
/// Uniform grid over the ground plane (x, z): the battlefield is flat, so columns of unbounded height serve
/// both crowds and the tall vertical casts. Cells hash into a fixed table; each entry keeps its cell key so a
/// hash collision never returns the wrong cell. Shapes spanning too many cells (the ground) sit in a short
/// list that every query sees. Rebuilt by counting sort; all arrays are reused.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerAxis = 48;

    private readonly float cellSize;
    private readonly float inv;
    private int[] bucketStart = new int[17];
    private int tableMask = 15;
    private int[] entrySlot = new int[256];
    private long[] entryKey = new long[256];
    private int[] pendingSlot = new int[256];
    private int pendingCount;
    private int[] large = new int[16];
    private int largeCount;

    public BroadPhaseGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inv = 1f / cellSize;
    }

    public float CellSize => cellSize;

    public int LargeCount => largeCount;

    public int Large(int i) => large[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Cell(float v) => (int)MathF.Floor(v * inv);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & tableMask;

    /// <summary>Rebuilds the grid from the live shapes whose slots are listed in <paramref name="slots"/>.</summary>
    public void Build(Vector3[] mins, Vector3[] maxs, int[] slots, int count, int[] bodyOf)
    {
        largeCount = 0;
        pendingCount = 0;
        int total = 0;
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
            }

            pendingSlot[pendingCount++] = s;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }

        // The table follows this build's entries, not the largest scene seen: clearing and summing it is then
        // proportional to the work of the build, which matters for the many steps with only a few colliders.
        int table = 16;
        while (table < total * 2)
        {
            table <<= 1;
        }

        if (table + 1 > bucketStart.Length)
        {
            bucketStart = new int[table + 1];
        }

        tableMask = table - 1;
        if (total > entrySlot.Length)
        {
            int cap = entrySlot.Length;
            while (cap < total)
            {
                cap *= 2;
            }

            entrySlot = new int[cap];
            entryKey = new long[cap];
        }

        Array.Clear(bucketStart, 0, table + 1);
        for (int i = 0; i < pendingCount; i++)
        {
            int s = pendingSlot[i];
            int x0 = Cell(mins[s].X), x1 = Cell(maxs[s].X), z0 = Cell(mins[s].Z), z1 = Cell(maxs[s].Z);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    bucketStart[Hash(x, z) + 1]++;
                }
            }
        }

        for (int b = 0; b < table; b++)
        {
            bucketStart[b + 1] += bucketStart[b];
        }

        // Fill back to front from each bucket's end, walking slots in reverse: entries stay in slot order.
        for (int i = pendingCount - 1; i >= 0; i--)
        {
            int s = pendingSlot[i];
            int x0 = Cell(mins[s].X), x1 = Cell(maxs[s].X), z0 = Cell(mins[s].Z), z1 = Cell(maxs[s].Z);
            for (int x = x1; x >= x0; x--)
            {
                for (int z = z1; z >= z0; z--)
                {
                    int b = Hash(x, z) + 1;
                    int at = --bucketStart[b];
                    entrySlot[at] = (s << 1) | (bodyOf[s] >= 0 ? 1 : 0);
                    entryKey[at] = Key(x, z);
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

    /// <summary>Entries of cell (x, z): <paramref name="start"/> to <paramref name="end"/>, filtered with <see cref="EntryIn"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bucket(int x, int z, out int start, out int end)
    {
        int b = Hash(x, z);
        start = bucketStart[b];
        end = bucketStart[b + 1];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool EntryIn(int entry, int x, int z) => entryKey[entry] == Key(x, z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EntrySlot(int entry) => entrySlot[entry] >> 1;

    /// <summary>Slot and moving flag packed as slot × 2 + 1 for colliders carried by a body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EntryPacked(int entry) => entrySlot[entry];
}
