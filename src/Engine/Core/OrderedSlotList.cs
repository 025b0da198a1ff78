namespace Kestrune.Engine;

/// <summary>The field in which an item keeps its index in one particular list (-1 when in none).</summary>
internal delegate ref int SlotOf<T>(T item);

/// <summary>
/// A list that keeps its items in the order they came, with O(1) add and remove: a removed item
/// leaves a hole (null) until <see cref="Compact"/>, so a walk over the list may add and remove
/// freely. An item may sit in several such lists, each with its own slot field.
/// </summary>
internal sealed class OrderedSlotList<T> where T : class
{
    readonly List<T?> items;
    readonly SlotOf<T> slotOf;
    int live;
    bool holes;

    public OrderedSlotList(int capacity, SlotOf<T> slotOf)
    {
        items = new List<T?>(capacity);
        this.slotOf = slotOf;
    }

    /// <summary>Length of the list, holes included: walk it with a null check.</summary>
    public int Count => items.Count;

    /// <summary>Items in the list.</summary>
    public int LiveCount => live;

    public T? this[int index] => items[index];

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
        ref int slot = ref slotOf(item);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(item);
        live++;
    }

    public void Remove(T item)
    {
        ref int slot = ref slotOf(item);
        int i = slot;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item)) return;
        items[i] = null;
        slot = -1;
        live--;
        holes = true;
    }

    /// <summary>Closes the holes, keeping the order; call it where no walk over the list is under way.</summary>
    public void Compact()
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item is null) continue;
            slotOf(item) = w;
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
