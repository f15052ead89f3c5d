using System.Collections;

namespace Reelkeep.Engine;

/// <summary>
/// Runs timed routines. A routine runs synchronously to its first wait inside the call that starts it;
/// waits for a frame or seconds resume after the frame updates, waits for the end of the frame after
/// drawing. No allocation per frame for routines that yield null or reuse their wait objects.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> frameWaits = new();
    private readonly List<Coroutine> endOfFrameWaits = new();
    private readonly List<Coroutine> swap = new();
    private readonly Stack<Coroutine> freeCalls = new();
    private bool inEndOfFrame;

    // Reused storage handed out (scheduled calls, handle-free routines) and not back yet, and the most at once so far.
    private int taken;
    private int mostTaken;

    // The most waits filed at once so far: between two resumes the lists only grow, so their length as a resume
    // begins is their most since the one before.
    private int mostFrameWaits;
    private int mostEndOfFrameWaits;

    public CoroutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => frameWaits.Count + endOfFrameWaits.Count;

    /// <summary>Reused storage handed out (scheduled calls, handle-free routines) and not back yet.</summary>
    internal int StorageInUse => taken;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner, Routine = routine };
        (owner.Coroutines ??= new List<Coroutine>()).Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Starts a routine that gives no handle, on reused storage; the storage is taken back when it is over.</summary>
    public void StartReusable(Component owner, IEnumerator routine)
    {
        var co = Take();
        co.IsDone = false;
        co.Owner = owner;
        co.Routine = routine;
        co.Reusable = true;
        (owner.Coroutines ??= new List<Coroutine>()).Add(co);
        Advance(co);
    }

    /// <summary>Files a call of <paramref name="call"/> after <paramref name="delay"/> seconds of game time, on reused storage.</summary>
    public void StartCall(Component owner, Action<Component, Delegate> invoker, Delegate call, float delay)
    {
        var co = Take();
        co.IsDone = false;
        co.Owner = owner;
        co.Invoker = invoker;
        co.Call = call;
        var clock = runtime.Clock;
        co.Kind = WaitKind.GameSeconds;
        co.ResumeAt = clock.GameTime + delay;
        co.ResumeFrame = clock.FrameCount + 1;
        (owner.Coroutines ??= new List<Coroutine>()).Add(co);
        frameWaits.Add(co);
    }

    private void RunCall(Coroutine co)
    {
        long mark = FrameAllocations.On ? FrameAllocations.Enter() : 0;
        try
        {
            co.Invoker!(co.Owner!, co.Call!);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        if (FrameAllocations.On)
        {
            FrameAllocations.Leave("call", co.Owner?.GetType(), mark);
        }

        co.Stop();
        Recycle(co);
    }

    private Coroutine Take()
    {
        var co = freeCalls.Count > 0 ? freeCalls.Pop() : new Coroutine();
        if (++taken > mostTaken)
        {
            mostTaken = taken;
        }

        return co;
    }

    /// <summary>
    /// For a moment outside play (a level's start): reused storage for a quarter more scheduled calls and
    /// handle-free routines at once, and four, than the most so far.
    /// </summary>
    public void ReserveHeadroom()
    {
        int want = Headroom.Over(mostTaken);
        while (freeCalls.Count + taken < want)
        {
            freeCalls.Push(new Coroutine());
        }

        frameWaits.EnsureCapacity(Headroom.Over(mostFrameWaits));
        endOfFrameWaits.EnsureCapacity(Headroom.Over(mostEndOfFrameWaits));
        swap.EnsureCapacity(Headroom.Over(Math.Max(mostFrameWaits, mostEndOfFrameWaits)));
    }

    private void Recycle(Coroutine co)
    {
        if (co.Invoker == null && !co.Reusable)
        {
            return;
        }

        co.Invoker = null;
        co.Call = null;
        co.Owner = null;
        co.Routine = null;
        co.Awaited = null;
        co.Reusable = false;
        co.Nested?.Clear();
        freeCalls.Push(co);
        taken--;
    }

    public void Clear()
    {
        frameWaits.Clear();
        endOfFrameWaits.Clear();
        taken = 0;
    }

    /// <summary>Moves the routine on until its next wait (or its end) and files it under that wait.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            var top = co.Nested is { Count: > 0 } ? co.Nested.Peek() : co.Routine!;
            bool moved;
            long mark = FrameAllocations.On ? FrameAllocations.Enter() : 0;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                co.Stop();
                Recycle(co);
                return;
            }
            finally
            {
                if (FrameAllocations.On)
                {
                    FrameAllocations.Leave("routine", top.GetType(), mark);
                }
            }

            if (co.IsDone)
            {
                // Stopped from inside its own step.
                Recycle(co);
                return;
            }

            if (!moved)
            {
                if (co.Nested is { Count: > 0 })
                {
                    co.Nested.Pop();
                    continue;
                }

                co.Stop();
                Recycle(co);
                return;
            }

            var y = top.Current;
            var clock = runtime.Clock;
            switch (y)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    frameWaits.Add(co);
                    return;
                case WaitForSeconds s:
                    co.Kind = WaitKind.GameSeconds;
                    co.ResumeAt = clock.GameTime + s.Seconds;
                    co.ResumeFrame = clock.FrameCount + 1;
                    frameWaits.Add(co);
                    return;
                case WaitForSecondsRealtime r:
                    co.Kind = WaitKind.RealSeconds;
                    co.ResumeAt = clock.RealTime + r.Seconds;
                    co.ResumeFrame = clock.FrameCount + 1;
                    frameWaits.Add(co);
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    co.ResumeFrame = inEndOfFrame || !runtime.IsInFrame ? clock.FrameCount + 1 : clock.FrameCount;
                    endOfFrameWaits.Add(co);
                    return;
                case IEnumerator inner:
                    (co.Nested ??= new Stack<IEnumerator>()).Push(inner);
                    continue;
                case Coroutine other:
                    if (other.IsDone)
                    {
                        continue;
                    }

                    co.Kind = WaitKind.Routine;
                    co.Awaited = other;
                    co.ResumeFrame = clock.FrameCount + 1;
                    frameWaits.Add(co);
                    return;
                default:
                    co.Kind = WaitKind.NextFrame;
                    co.ResumeFrame = clock.FrameCount + 1;
                    frameWaits.Add(co);
                    return;
            }
        }
    }

    public void ResumeFrameWaits()
    {
        if (frameWaits.Count == 0)
        {
            return;
        }

        var clock = runtime.Clock;
        mostFrameWaits = Math.Max(mostFrameWaits, frameWaits.Count);
        swap.Clear();
        swap.AddRange(frameWaits);
        frameWaits.Clear();
        int frame = clock.FrameCount;
        for (int i = 0; i < swap.Count; i++)
        {
            var co = swap[i];
            if (co.IsDone)
            {
                Recycle(co);
                continue;
            }

            bool ready = frame >= co.ResumeFrame && co.Kind switch
            {
                WaitKind.GameSeconds => clock.GameTime >= co.ResumeAt - 1e-5,
                WaitKind.RealSeconds => clock.RealTime >= co.ResumeAt - 1e-5,
                WaitKind.Routine => co.Awaited!.IsDone,
                _ => true,
            };

            if (ready && co.Invoker != null)
            {
                RunCall(co);
            }
            else if (ready)
            {
                co.Awaited = null;
                Advance(co);
            }
            else
            {
                frameWaits.Add(co);
            }
        }

        swap.Clear();
    }

    public void ResumeEndOfFrame()
    {
        if (endOfFrameWaits.Count == 0)
        {
            return;
        }

        inEndOfFrame = true;
        try
        {
            int frame = runtime.Clock.FrameCount;
            mostEndOfFrameWaits = Math.Max(mostEndOfFrameWaits, endOfFrameWaits.Count);
            swap.Clear();
            swap.AddRange(endOfFrameWaits);
            endOfFrameWaits.Clear();
            for (int i = 0; i < swap.Count; i++)
            {
                var co = swap[i];
                if (co.IsDone)
                {
                    // Stopped while it waited: its storage goes back as it does from the other waits.
                    Recycle(co);
                    continue;
                }

                if (frame >= co.ResumeFrame)
                {
                    Advance(co);
                }
                else
                {
                    endOfFrameWaits.Add(co);
                }
            }

            swap.Clear();
        }
        finally
        {
            inEndOfFrame = false;
        }
    }
}
