using System.Collections;

namespace Reelkeep.Engine;

/// <summary>Handle of a running timed routine; stop it with <see cref="Component.StopCoroutine"/>.</summary>
public sealed class Coroutine
{
    internal static readonly Coroutine Finished = new() { IsDone = true };

    internal Component? Owner;
    internal IEnumerator? Routine;
    internal Stack<IEnumerator>? Nested;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int ResumeFrame;
    internal Coroutine? Awaited;

    // A scheduled call without a routine: the invoker calls Call with the owner when the wait is over.
    internal Action<Component, Delegate>? Invoker;
    internal Delegate? Call;

    // Started without a handle: nobody outside the scheduler knows it, so its storage is reused once it is over.
    internal bool Reusable;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Owner?.Coroutines?.Remove(this);
        Routine = null;
        Nested?.Clear();
    }
}
