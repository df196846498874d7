namespace Mirvo.Engine;

/// <summary>
/// The engine's one stable sort: items that compare equal keep their order (passes of one event,
/// cameras of one depth, curve keys of one time, volumes of one priority). An insertion sort: it
/// allocates nothing and is fast for the short, nearly sorted lists it is used on.
/// </summary>
public static class StableSort
{
    /// <summary>Sorts <paramref name="items"/> in place by <paramref name="comparison"/>, keeping the order of equal items.</summary>
    public static void Sort<T>(Span<T> items, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        for (int i = 1; i < items.Length; i++)
        {
            T current = items[i];
            int j = i - 1;
            while (j >= 0 && comparison(items[j], current) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = current;
        }
    }

    /// <summary>Sorts <paramref name="items"/> in place by <paramref name="comparison"/>, keeping the order of equal items.</summary>
    public static void Sort<T>(List<T> items, Comparison<T> comparison) =>
        Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items), comparison);
}
