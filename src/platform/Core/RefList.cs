namespace Platform;

/// <summary>
/// Finding and removing objects in lists by reference. List's own Remove and IndexOf build the
/// type's equality comparer the first time they meet the type, which allocates in the middle of
/// play (the first object ever unparented); the scene tree wants none of that.
/// </summary>
internal static class RefList
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
