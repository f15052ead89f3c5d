namespace Reelkeep.Engine;

/// <summary>
/// The enabled members of one kind of render component, kept by the components themselves as they are
/// enabled and disabled so that the drawing layer walks a ready list each frame instead of searching the
/// scene. An unordered list fills a removed member's place with its last one (drawing needs no order); an
/// ordered one keeps the order of enabling, for the kinds where "the first one" means something.
/// Members keep their slot as index + 1, so the zero that a fresh copy of a template starts with means
/// "not listed".
/// </summary>
/// <typeparam name="T">The component kind.</typeparam>
public sealed class RenderList<T> : IRenderList
    where T : Component
{
    private readonly List<T> items = new();
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private readonly bool ordered;
    private int most;

    internal RenderList(Func<T, int> getSlot, Action<T, int> setSlot, bool ordered = false)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
        this.ordered = ordered;
        RenderLists.Add(this);
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    internal void Add(T item)
    {
        // A slot only counts when it really holds the item: a copy of a template starts with its fields reset.
        int slot = getSlot(item);
        if (slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item))
        {
            return;
        }

        setSlot(item, items.Count);
        items.Add(item);
        if (items.Count > most)
        {
            most = items.Count;
        }
    }

    /// <summary>Room for a quarter more members, and four, than the most so far (see <see cref="Runtime.ReserveHeadroom"/>).</summary>
    void IRenderList.ReserveHeadroom()
    {
        int want = Headroom.Over(most);
        if (items.Capacity < want)
        {
            items.Capacity = want;
        }
    }

    internal void Remove(T item)
    {
        int slot = getSlot(item);
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item))
        {
            return;
        }

        setSlot(item, -1);
        if (ordered)
        {
            items.RemoveAt(slot);
            for (int i = slot; i < items.Count; i++)
            {
                setSlot(items[i], i);
            }

            return;
        }

        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            setSlot(moved, slot);
        }

        items.RemoveAt(last);
    }

    internal void Clear()
    {
        foreach (var item in items)
        {
            setSlot(item, -1);
        }

        items.Clear();
        most = 0;
    }
}

internal interface IRenderList
{
    void ReserveHeadroom();
}

/// <summary>Every render list of the process (one per kind of render component, made once).</summary>
internal static class RenderLists
{
    private static readonly List<IRenderList> All = new();

    public static void Add(IRenderList list)
    {
        lock (All)
        {
            All.Add(list);
        }
    }

    public static void ReserveHeadroom()
    {
        lock (All)
        {
            for (int i = 0; i < All.Count; i++)
            {
                All[i].ReserveHeadroom();
            }
        }
    }
}
