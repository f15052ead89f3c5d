using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Reelkeep.Engine;

public sealed partial class PhysicsWorld
{
    // Slots ahead of the one at hand whose objects the walks over the bodies and colliders ask the memory for.
    private const int PrefetchAhead = 8;

    // Write-back does little with each object it asks for (one store to a transform), so it runs further ahead of it.
    private const int WriteBackAhead = 16;

    /// <summary>
    /// Asks the memory for the first <paramref name="lines"/> cache lines of <paramref name="o"/> before it is read.
    /// The bodies, transforms and colliders of a crowd lie wherever the collector put them, a few hundred bytes to
    /// kilobytes apart: a walk over ten thousand of them waits on the memory at each one unless it asks ahead. A
    /// hint only: it reads nothing, and an object the collector moves in between costs just the hint.
    /// </summary>
    /// <summary>
    /// Asks the memory for the cache lines holding bytes <paramref name="from"/> to <paramref name="to"/> of
    /// <paramref name="o"/> (a span shorter than a line, so one line or two), counted from the object's start. The
    /// offsets are where the runtime lays the fields out today (the base component's fields first, then the type's
    /// own: a transform's dirty flag at 39 and local position at 64 to 75, a body's velocity at 64 to 75); should
    /// that change, the hint asks for a neighbouring line and costs only the hint.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchSpan(object? o, int from, int to)
    {
        if (!Sse.IsSupported || o == null)
        {
            return;
        }

        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        Sse.Prefetch0(p + from);
        Sse.Prefetch0(p + to);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(object? o, int lines)
    {
        if (!Sse.IsSupported || o == null)
        {
            return;
        }

        byte* p = *(byte**)Unsafe.AsPointer(ref o);
        for (int k = 0; k < lines; k++)
        {
            Sse.Prefetch0(p + 64 * k);
        }
    }
}
