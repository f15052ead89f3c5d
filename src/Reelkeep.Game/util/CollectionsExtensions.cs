using Reelkeep.Engine;

namespace Reelkeep.Game;

/// <summary>Random picks, shuffling and reordering of arrays and lists, drawing from the engine's shared generator.</summary>
public static class CollectionsExtensions
{
    public static T RandomElement<T>(this T[] table) => table[Rng.Range(0, table.Length)];

    /// <summary>Draws from the first <paramref name="maxElement"/> elements only.</summary>
    public static T RandomElementLimited<T>(this T[] table, int maxElement) => table[Rng.Range(0, maxElement)];

    /// <summary>The element at a random position of the collection's enumeration order.</summary>
    public static T RandomElement<T>(this ICollection<T> table)
    {
        int k = Rng.Range(0, table.Count);
        if (table is IList<T> list)
        {
            return list[k];
        }

        foreach (var item in table)
        {
            if (k-- == 0)
            {
                return item;
            }
        }

        throw new IndexOutOfRangeException("Index was outside the bounds of the collection.");
    }

    /// <summary>
    /// A random element at another index than <paramref name="excludedIndex"/>, which then holds the drawn
    /// index: called again with the same variable it never repeats the previous pick.
    /// </summary>
    public static T RandomOtherElement<T>(this T[] table, ref int excludedIndex)
    {
        if (table.Length == 1)
        {
            return table[0];
        }

        // Nothing to draw from: the draw below could never find another index.
        if (table.Length == 0)
        {
            throw new IndexOutOfRangeException("RandomOtherElement: the table is empty.");
        }

        int k;
        do
        {
            k = Rng.Range(0, table.Length);
        }
        while (k == excludedIndex);

        excludedIndex = k;
        return table[k];
    }

    /// <summary>Shuffles in place (each position from the end down gets a uniform pick of the front) and returns the same list.</summary>
    public static List<T> Shuffle<T>(this List<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    /// <summary>Moves the element at <paramref name="indexToMove"/> to the end; the ones after it move up by one.</summary>
    public static void MoveToLastPostion<T>(this IList<T>? list, int indexToMove)
    {
        if (list == null || list.Count <= 1 || indexToMove >= list.Count)
        {
            return;
        }

        var item = list[indexToMove];
        list.RemoveAt(indexToMove);
        list.Add(item);
    }

    public static void FillWith<T>(this T[] table, T value)
    {
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = value;
        }
    }

    private static void ShuffleInPlace<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
