namespace Reelkeep.Engine;

/// <summary>
/// Triggers: the trigger pairs the search filed that overlap at the end of the step, and the ones among them
/// that began to, delivered after the step to both colliders' objects. Reads the collider and pair tables.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> overlaps = new(256);
    private readonly List<long> staleOverlaps = new(16);
    private readonly List<(Collider A, Collider B)> triggerEvents = new(16);

    private void ForgetOverlaps(int slot)
    {
        if (overlaps.Count == 0)
        {
            return;
        }

        staleOverlaps.Clear();
        foreach (var kv in overlaps)
        {
            if ((int)(kv.Key >> 32) == slot || (int)(kv.Key & 0xffffffff) == slot)
            {
                staleOverlaps.Add(kv.Key);
            }
        }

        foreach (var k in staleOverlaps)
        {
            overlaps.Remove(k);
        }

        staleOverlaps.Clear();
    }

    private void DetectTriggers()
    {
        int step = StepCount;
        for (int p = 0; p < pairs.TriggerCount; p++)
        {
            int i = pairs.Trigger[p].A, j = pairs.Trigger[p].B;
            var ci = colliders.Collider[i];
            var cj = colliders.Collider[j];
            if (ci == null || cj == null)
            {
                continue;
            }

            Geometry.Collide(colliders.Shape[i], colliders.Shape[j], out var c);
            if (c.Depth <= 0f)
            {
                continue;
            }

            long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            if (!overlaps.ContainsKey(key))
            {
                triggerEvents.Add(i < j ? (ci, cj) : (cj, ci));
            }

            overlaps[key] = step;
        }

        overlapHigh = Math.Max(overlapHigh, overlaps.Count);
        eventHigh = Math.Max(eventHigh, triggerEvents.Count);
        if (overlaps.Count == 0)
        {
            return;
        }

        foreach (var kv in overlaps)
        {
            if (kv.Value != step)
            {
                overlaps.Remove(kv.Key);
            }
        }
    }

    private void DispatchTriggers()
    {
        if (triggerEvents.Count == 0)
        {
            return;
        }

        for (int e = 0; e < triggerEvents.Count; e++)
        {
            var (a, b) = triggerEvents[e];
            Deliver(a, b);
            Deliver(b, a);
        }

        triggerEvents.Clear();
    }

    /// <summary>The hook runs on the collider's own object and, when the body sits higher up, on the body's too.</summary>
    private void Deliver(Collider to, Collider other)
    {
        if (to.IsDestroyed || other.IsDestroyed)
        {
            return;
        }

        var obj = to.SceneObject;
        runtime.DispatchTriggerEnter(obj, other);
        var rb = to.WorldSlot != 0 ? BodyOf(to) : null;
        if (rb != null && !rb.IsDestroyed && rb.SceneObject != obj && !other.IsDestroyed)
        {
            runtime.DispatchTriggerEnter(rb.SceneObject, other);
        }
    }
}
