namespace Kestrune.Engine;

/// <summary>An item that remembers its index in the one <see cref="SlotList{T}"/> holding it (-1 when in none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An unordered list with O(1) add and remove: removal moves the last item into the gap.
/// Systems keep their enabled components in one when the order they are visited in does not
/// matter; <see cref="OrderedSlotList{T}"/> keeps the order.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    readonly List<T> items;

    public SlotList(int capacity) => items = new List<T>(capacity);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    // Room promised to items that are made but not yet in the list (pooled copies made ahead).
    int expected;

    /// <summary>Makes room for <paramref name="more"/> items besides those promised before, so that adding them allocates nothing.</summary>
    public void Expect(int more)
    {
        expected += more;
        items.EnsureCapacity(items.Count + expected);
    }

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[i] = moved;
        moved.Slot = i;
        items.RemoveAt(last);
        item.Slot = -1;
    }
}
