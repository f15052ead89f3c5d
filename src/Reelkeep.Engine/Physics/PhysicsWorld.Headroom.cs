namespace Reelkeep.Engine;

/// <summary>
/// Headroom: the most the step's storage has held, and room reserved over it at a moment outside play, so that a
/// fight a little busier than any before it grows none of the tables in its middle.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int pairHigh;
    private int triggerHigh;
    private int orderHigh;
    private int bucketHigh;

    // Noted as the triggers are found, before the overlaps that ended are dropped.
    private int overlapHigh;
    private int eventHigh;

    private void NoteHighs()
    {
        pairHigh = Math.Max(pairHigh, pairs.Count);
        triggerHigh = Math.Max(triggerHigh, pairs.TriggerCount);
        orderHigh = Math.Max(orderHigh, pairs.OrderCount);
        bucketHigh = Math.Max(bucketHigh, pairs.BucketCount);
    }

    /// <summary>
    /// For a moment outside play (a level's start): room in every table for a quarter more, and four, than the most
    /// it has held: colliders and bodies (and as many of them freed at once), candidate, trigger and solving-order
    /// pairs and their rank buckets, the grid's cells and entries, the trigger overlaps and the events of a step.
    /// Storage only: nothing moves, and results are the same with or without it.
    /// </summary>
    public void ReserveHeadroom()
    {
        colliders.Reserve(Headroom.Over(colliders.Slots.High));
        bodies.Reserve(Headroom.Over(bodies.Slots.High));
        pairs.Reserve(
            Headroom.Over(pairHigh),
            Headroom.Over(triggerHigh),
            Headroom.Over(orderHigh),
            Headroom.Over(bucketHigh),
            bodies.Capacity);
        grid.ReserveHeadroom();

        // The grid's new arrays are empty: the next query builds it again rather than trust the step's build.
        gridValid = false;
        overlaps.EnsureCapacity(Headroom.Over(overlapHigh));
        staleOverlaps.EnsureCapacity(Headroom.Over(overlapHigh));
        triggerEvents.EnsureCapacity(Headroom.Over(eventHigh));
    }
}
