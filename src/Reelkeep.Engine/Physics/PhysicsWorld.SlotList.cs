namespace Reelkeep.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The slots of one table: a freed slot is taken again before a new one, so the table only grows when
    /// every slot is in use. The table owns the arrays; this owns which of their slots are taken.
    /// </summary>
    internal struct SlotList
    {
        /// <summary>One past the highest slot ever used: the stages walk the slots below it.</summary>
        public int High;
        public Stack<int> Free;

        public static SlotList Create() => new() { Free = new Stack<int>() };

        /// <summary>Slots in use.</summary>
        public readonly int Count => High - Free.Count;

        /// <summary>A free slot, or the next one past <see cref="High"/>; the caller grows its arrays to hold it.</summary>
        public int Take() => Free.Count > 0 ? Free.Pop() : High++;

        public readonly void Release(int slot) => Free.Push(slot);
    }
}
