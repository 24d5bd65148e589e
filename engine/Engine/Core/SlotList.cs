using System.Collections;

namespace Ovarek.Engine;

/// <summary>Something that sits in at most one <see cref="SlotList{T}"/> at a time and remembers where.</summary>
interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>An ordered list whose removal takes constant time: the item knows its slot, removal leaves a hole, and
/// the holes close on the next read by position. Reads see exactly what a <see cref="List{T}"/> would hold, so
/// building or tearing down thousands of objects under one parent stays linear.</summary>
sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotted
{
    T?[] items = [];
    int end;
    int holes;
    int version;

    public int Count => end - holes;

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)end) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index]!;
        }
    }

    public void Add(T item)
    {
        if (end == items.Length)
        {
            if (holes > 0 && holes >= end / 4) Compact();
            else Array.Resize(ref items, Math.Max(4, items.Length * 2));
        }
        item.Slot = end;
        items[end++] = item;
        version++;
    }

    public bool Remove(T item)
    {
        int slot = item.Slot;
        if ((uint)slot >= (uint)end || !ReferenceEquals(items[slot], item)) return false;
        items[slot] = null;
        item.Slot = -1;
        holes++;
        version++;
        if (holes == end) Clear();
        return true;
    }

    public void Insert(int index, T item)
    {
        Compact();
        index = Math.Clamp(index, 0, end);
        if (end == items.Length) Array.Resize(ref items, Math.Max(4, items.Length * 2));
        Array.Copy(items, index, items, index + 1, end - index);
        items[index] = item;
        end++;
        for (int i = index; i < end; i++) items[i]!.Slot = i;
        version++;
    }

    public int IndexOf(T item)
    {
        Compact();
        int slot = item.Slot;
        return (uint)slot < (uint)end && ReferenceEquals(items[slot], item) ? slot : -1;
    }

    public T[] ToArray()
    {
        Compact();
        return items.AsSpan(0, end).ToArray()!;
    }

    void Clear()
    {
        Array.Clear(items, 0, end);
        end = 0;
        holes = 0;
    }

    void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < end; r++)
        {
            if (items[r] is not { } item) continue;
            item.Slot = w;
            items[w++] = item;
        }
        Array.Clear(items, w, end - w);
        end = w;
        holes = 0;
        version++;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items in order; like a list's, it refuses to go on after the list changed.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly SlotList<T> list;
        readonly int version;
        int index;

        internal Enumerator(SlotList<T> list)
        {
            this.list = list;
            version = list.version;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version) throw new InvalidOperationException("The list changed while it was walked.");
            while (++index < list.end)
            {
                if (list.items[index] is { } item)
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        public void Reset() => index = -1;
        public void Dispose() { }
    }
}
