namespace Stillshot.Platform;

/// <summary>
/// An unordered list of members that each remember their own position, so adding and removing are O(1) (the last
/// member takes a removed one's place) and a whole scene unloading stays linear. Main thread only.
/// </summary>
public sealed class IndexedList<T> where T : class, IIndexedListMember
{
    readonly List<T> items;

    /// <summary>
    /// A list with room for <paramref name="capacity"/> members made up front: members come and go in play
    /// (shots, effects, soldiers), and a record count must not grow the list then.
    /// </summary>
    public IndexedList(int capacity = 256) => items = new List<T>(capacity);

    /// <summary>The members now, in no particular order; do not keep it across frames of adds and removes.</summary>
    public List<T> Items => items;

    /// <summary>How many members there are.</summary>
    public int Count => items.Count;

    /// <summary>The member at <paramref name="index"/> (0 to <see cref="Count"/> - 1).</summary>
    public T this[int index] => items[index];

    /// <summary>Adds the member; one already listed stays where it is.</summary>
    internal void Add(T item)
    {
        if (item.ListIndex >= 0) return;
        item.ListIndex = items.Count;
        items.Add(item);
    }

    /// <summary>Removes the member, moving the last one into its place; one not listed is ignored.</summary>
    internal void Remove(T item)
    {
        int i = item.ListIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].ListIndex = i;
        }
        items.RemoveAt(last);
        item.ListIndex = -1;
    }
}

/// <summary>Something kept in an <see cref="IndexedList{T}"/>; it can be in one such list at a time.</summary>
public interface IIndexedListMember
{
    /// <summary>Position in its list, or -1 when not listed; owned by the list.</summary>
    int ListIndex { get; set; }
}
