namespace Reelkeep.Game;

/// <summary>
/// The slot machine's draw list: a shuffled copy of the weighted pool from which each spin offers three entries.
/// Entries are compared by reference only (the pool holds each skill several times), which is why the rule
/// takes any reference type and its tests can use plain strings.
/// </summary>
public sealed class SkillDrawList<T>
    where T : class
{
    /// <summary>Below this many entries a spin first rebuilds the list from the pool.</summary>
    public const int Minimum = 8;

    private readonly int[] recorded = new int[3];
    private readonly T?[] moved = new T?[3];

    /// <summary>The entries in draw order (tests arrange it; nothing else should write it).</summary>
    public List<T> Entries { get; } = new();

    /// <summary>A fresh shuffled copy of <paramref name="pool"/>, in the list's own storage (a spin refills it mid-play).</summary>
    public void Refill(IReadOnlyList<T> pool)
    {
        var list = Entries;
        if (!ReferenceEquals(list, pool))
        {
            list.Clear();
            for (int i = 0; i < pool.Count; i++)
            {
                list.Add(pool[i]);
            }
        }

        list.Shuffle();
    }

    /// <summary>Rebuilds the list from <paramref name="pool"/> when it has fallen below <see cref="Minimum"/>.</summary>
    public void RefillIfShort(IReadOnlyList<T> pool)
    {
        if (Entries.Count < Minimum)
        {
            Refill(pool);
        }
    }

    /// <summary>
    /// The three offers of a spin, one per column, and the entries shown moved to the end of the list in column
    /// order so that the next spin draws from the others. False, with nothing changed, when the list is empty.
    /// </summary>
    public bool Draw(out T first, out T second, out T third)
    {
        var list = Entries;
        if (list.Count == 0)
        {
            first = second = third = null!;
            return false;
        }

        recorded[0] = 0;
        recorded[1] = 1 % list.Count;
        recorded[2] = 2 % list.Count;
        // A list shorter than three repeats its entries rather than stopping the machine.
        first = list[0];
        second = list[recorded[1]];
        third = list[recorded[2]];

        // Five checks in this order, each on the offers as they are at that moment; nothing checks again.
        if (ReferenceEquals(first, second))
        {
            Replace(ref second, 1, 3);
        }

        if (ReferenceEquals(second, third))
        {
            Replace(ref third, 2, 4);
        }

        if (ReferenceEquals(first, third))
        {
            Replace(ref third, 2, 5);
        }

        if (ReferenceEquals(second, third))
        {
            Replace(ref third, 2, 6);
        }

        if (ReferenceEquals(first, third))
        {
            Replace(ref third, 2, 7);
        }

        MoveRecordedToEnd();
        return true;
    }

    /// <summary>Takes the first entry that is <paramref name="picked"/> out of the list.</summary>
    public void Remove(T picked)
    {
        var list = Entries;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], picked))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private void Replace(ref T offer, int column, int entry)
    {
        // A list too short to reach the entry keeps the duplicate.
        if (entry < Entries.Count)
        {
            offer = Entries[entry];
            recorded[column] = entry;
        }
    }

    private void MoveRecordedToEnd()
    {
        var list = Entries;
        int count = 0;
        for (int c = 0; c < 3; c++)
        {
            bool repeat = false;
            for (int d = 0; d < c; d++)
            {
                repeat |= recorded[d] == recorded[c];
            }

            if (!repeat)
            {
                moved[count++] = list[recorded[c]];
            }
            else
            {
                recorded[c] = -1;
            }
        }

        // Remove from the highest position down so the lower positions stay valid.
        for (int pass = 0; pass < 3; pass++)
        {
            int highest = -1;
            int at = -1;
            for (int c = 0; c < 3; c++)
            {
                if (recorded[c] > highest)
                {
                    highest = recorded[c];
                    at = c;
                }
            }

            if (at < 0)
            {
                break;
            }

            list.RemoveAt(highest);
            recorded[at] = -1;
        }

        for (int i = 0; i < count; i++)
        {
            list.Add(moved[i]!);
            moved[i] = null;
        }
    }
}
