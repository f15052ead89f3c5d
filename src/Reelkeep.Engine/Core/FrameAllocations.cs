namespace Reelkeep.Engine;

/// <summary>
/// Where a frame's bytes go. While on, the frame loop counts the bytes this thread allocates in each part of a
/// frame (each phase of the loop, each component hook, each step of a timed routine, each scheduled call) and
/// keeps the parts that allocated, with the type of what ran. Parts nest: a hook that spawns a copy holds the
/// copy's creation hooks, and its count includes theirs. For finding a few stray bytes that an allocation
/// sampler is far too coarse to see; recording allocates nothing (the entries go into storage made by
/// <see cref="Start"/>), and off it costs one test of a flag per part.
/// </summary>
public static class FrameAllocations
{
    // Kept from one start to the next of the same size: a start just before a measured stretch allocates nothing.
    private static Entry[] entries = Array.Empty<Entry>();
    private static int count;
    private static int depth;
    private static int frame;

    /// <summary>One part of a frame that allocated.</summary>
    /// <param name="Frame">The frame count of the runtime's clock.</param>
    /// <param name="Depth">How many parts it ran inside (0: a phase of the frame loop, or a part the caller noted).</param>
    /// <param name="Part">What ran: a phase, a hook's name, "routine" or "call".</param>
    /// <param name="Owner">The type of the component whose hook or call ran, or of the routine, if any.</param>
    /// <param name="Bytes">Allocated in it, the parts inside it included.</param>
    public readonly record struct Entry(int Frame, int Depth, string Part, Type? Owner, long Bytes);

    public static bool On { get; private set; }

    /// <summary>Parts that allocated since <see cref="Start"/>, in the order they ended (inner parts first).</summary>
    public static ReadOnlySpan<Entry> Entries => entries.AsSpan(0, count);

    /// <summary>Parts that allocated but found the storage full.</summary>
    public static int Dropped { get; private set; }

    /// <summary>Starts recording afresh, into room for <paramref name="capacity"/> entries (kept from the last start if the same).</summary>
    public static void Start(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        if (entries.Length != capacity)
        {
            entries = new Entry[capacity];
        }

        count = 0;
        depth = 0;
        Dropped = 0;
        On = true;
    }

    /// <summary>Stops recording; the entries stay readable until the next <see cref="Start"/>.</summary>
    public static void Stop()
    {
        On = false;
        depth = 0;
    }

    /// <summary>Forgets the entries after the first <paramref name="length"/> (those of a frame not to be counted).</summary>
    public static void Truncate(int length) => count = Math.Clamp(length, 0, count);

    /// <summary>Opens a part: pass what it returns to <see cref="Leave"/>. Only while <see cref="On"/>.</summary>
    public static long Enter()
    {
        depth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>As <see cref="Enter"/> while <see cref="On"/>; 0 (nothing opened) while off.</summary>
    internal static long Mark() => On ? Enter() : 0;

    /// <summary>Closes a phase of the frame loop opened by <see cref="Mark"/>, if it opened one.</summary>
    internal static void Phase(string part, long mark)
    {
        if (On && mark != 0)
        {
            Leave(part, null, mark);
        }
    }

    /// <summary>Closes the part opened by <see cref="Enter"/>, keeping it if it allocated.</summary>
    public static void Leave(string part, Type? owner, long mark)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        depth = Math.Max(0, depth - 1);
        if (bytes <= 0)
        {
            return;
        }

        if (count < entries.Length)
        {
            entries[count++] = new Entry(frame, depth, part, owner, bytes);
        }
        else
        {
            Dropped++;
        }
    }

    /// <summary>
    /// The entries of the first <paramref name="maxFrames"/> frames that allocated, a line each, every frame's parts
    /// from the outermost in and each inner part indented under the one that holds it. Allocates: call it once
    /// recording is over.
    /// </summary>
    public static string Describe(int maxFrames = 20)
    {
        var sb = new System.Text.StringBuilder();
        var list = Entries;
        int frames = 0;
        int end = 0;
        while (end < list.Length && frames < maxFrames)
        {
            int start = end;
            int f = list[start].Frame;
            while (end < list.Length && list[end].Frame == f)
            {
                end++;
            }

            frames++;
            sb.Append("frame ").Append(f).Append('\n');
            for (int i = end - 1; i >= start; i--)
            {
                var e = list[i];
                sb.Append(' ', 2 + (2 * e.Depth)).Append(e.Part);
                if (e.Owner != null)
                {
                    // A routine's state machine is named inside the type that wrote the routine.
                    sb.Append(' ');
                    if (e.Owner.DeclaringType != null)
                    {
                        sb.Append(e.Owner.DeclaringType.Name).Append('.');
                    }

                    sb.Append(e.Owner.Name);
                }

                sb.Append(": ").Append(e.Bytes).Append(" B\n");
            }
        }

        int more = 0;
        for (int i = end; i < list.Length; i++)
        {
            if (i == end || list[i].Frame != list[i - 1].Frame)
            {
                more++;
            }
        }

        if (more > 0)
        {
            sb.Append("and ").Append(more).Append(" more frames\n");
        }

        if (Dropped > 0)
        {
            sb.Append(Dropped).Append(" parts not kept (storage full)\n");
        }

        return list.Length == 0 && Dropped == 0 ? "no frame allocated\n" : sb.ToString();
    }

    internal static void BeginFrame(int frameCount) => frame = frameCount;

    internal static void Reset()
    {
        Stop();
        count = 0;
        frame = 0;
        Dropped = 0;
    }
}
