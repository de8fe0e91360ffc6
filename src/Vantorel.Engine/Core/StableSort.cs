namespace Vantorel.Engine;

/// <summary>
/// An in-place sort that keeps the order of items that compare equal (List.Sort does not), without allocating:
/// for the short lists sorted every frame (canvas layers), where ties must not swap from one frame to the next.
/// </summary>
public static class StableSort
{
    public static void Sort<T>(List<T> list, Comparison<T> comparison)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && comparison(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
