namespace Furrow.Engine;

/// <summary>Something that remembers its slot in a <see cref="SwapList{T}"/>.</summary>
internal interface ISwapListItem
{
    int SwapIndex { get; set; }
}

/// <summary>An unordered list with O(1) add and remove: a removed item's slot takes the last item.</summary>
internal sealed class SwapList<T> where T : class, ISwapListItem
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public T this[int index] => _items[index];

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (item.SwapIndex >= 0)
            return;
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        item.SwapIndex = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        var i = item.SwapIndex;
        if (i < 0 || i >= Count || _items[i] != item)
            return;
        var last = _items[--Count];
        _items[i] = last;
        last.SwapIndex = i;
        _items[Count] = null!;
        item.SwapIndex = -1;
    }
}
