namespace Quenmarrow.Engine;

/// <summary>An item that remembers its slot in a <see cref="SlotRegistry{T}"/> (-1 when not in one).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// PERF: the enabled colliders or sliceables in a flat array. Adding and removing are O(1) (removal swaps the
/// last item into the gap), so the order is not creation order; queries that need a stable order sort by id.
/// </summary>
internal sealed class SlotRegistry<T> where T : class, ISlotted
{
    private T?[] mItems = new T?[32];

    public int Count { get; private set; }

    public T this[int index] => mItems[index]!;

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        if (Count == mItems.Length) Array.Resize(ref mItems, Count * 2);
        mItems[Count] = item;
        item.Slot = Count++;
    }

    public void Remove(T item)
    {
        int i = item.Slot;
        if (i < 0) return;
        var last = mItems[--Count]!;
        mItems[i] = last;
        last.Slot = i;
        mItems[Count] = null;
        item.Slot = -1;
    }
}
