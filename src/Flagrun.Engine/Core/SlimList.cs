using System.Collections;

namespace Flagrun.Engine;

/// <summary>
/// An object's components or a transform's children: an array and a count, no list object. A stage has well over
/// a thousand objects, nearly all with two or three components and no child or two; a <see cref="List{T}"/> each
/// would be a list and a four-slot array apiece on every build. Starts with two slots unless told; compares items
/// as the list did (by <see cref="EngineObject.Equals(object)"/>).
/// </summary>
internal struct SlimList<T> where T : class
{
    private const int FirstCapacity = 2;

    private T[]? _items;
    private int _count;

    /// <summary>A list whose array of <paramref name="capacity"/> slots is made now (for lists known to fill).</summary>
    public SlimList(int capacity)
    {
        _items = new T[capacity];
        _count = 0;
    }

    public readonly int Count => _count;

    public readonly T this[int index] => (uint)index < (uint)_count ? _items![index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"Index out of range of {_count} items.");

    public readonly ReadOnlyItems<T> Items => new(_items, _count);

    public void Add(T item)
    {
        if (_items is null)
        {
            _items = new T[FirstCapacity];
        }
        else if (_count == _items.Length)
        {
            // Three slots grow to four (an object with three components and a transform), then double.
            Array.Resize(ref _items, _items.Length < 4 ? 4 : _items.Length * 2);
        }

        _items[_count++] = item;
    }

    public readonly int IndexOf(T item) => _items is null ? -1 : Array.IndexOf(_items, item, 0, _count);

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        _count--;
        if (index < _count)
        {
            Array.Copy(_items!, index + 1, _items!, index, _count - index);
        }

        _items![_count] = null!;
        return true;
    }

    public readonly void CopyTo(T[] destination)
    {
        if (_items is not null)
        {
            Array.Copy(_items, destination, _count);
        }
    }
}

/// <summary>A read-only view of a <see cref="SlimList{T}"/> as it stood when taken; its enumerator allocates nothing.</summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T> where T : class
{
    private readonly T[]? _items;
    private readonly int _count;

    internal ReadOnlyItems(T[]? items, int count)
    {
        _items = items;
        _count = count;
    }

    public int Count => _count;

    public T this[int index] => (uint)index < (uint)_count ? _items![index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"Index out of range of {_count} items.");

    public Enumerator GetEnumerator() => new(_items, _count);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly T[]? _items;
        private readonly int _count;
        private int _index;

        internal Enumerator(T[]? items, int count)
        {
            _items = items;
            _count = count;
            _index = -1;
        }

        public readonly T Current => _items![_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
