using System.Collections;

namespace Engine;

/// <summary>
/// Distinct items in the order they were added, where adding, removing and finding one cost the same
/// however many there are: the scene's roots and the drawn renderers grow with the scene, and a plain
/// list's search made building a tall tower slow down block by block. A removal leaves a hole that is
/// compacted later; walking it while it changes is an error, as with a list.
/// </summary>
internal sealed class IndexedList<T> : IReadOnlyList<T> where T : class
{
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);
    private T?[] items = new T?[16];
    // Slots in use, holes included.
    private int used;
    private int holes;
    // Content changes (a walk in progress fails) and compactions (a walk in progress finds its place again).
    private int version;
    private int layout;

    public int Count => slots.Count;

    /// <summary>Appends <paramref name="item"/>; false if it is already in.</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!slots.TryAdd(item, used)) return false;
        if (used == items.Length) Array.Resize(ref items, items.Length * 2);
        items[used++] = item;
        version++;
        return true;
    }

    public bool Remove(T item)
    {
        if (item is null || !slots.Remove(item, out var slot)) return false;
        items[slot] = null;
        version++;
        if (slot == used - 1)
        {
            // The common case (an object made at the root and parented at once): no hole is left.
            used--;
            while (used > 0 && items[used - 1] is null) { used--; holes--; }
        }
        else
        {
            holes++;
            if (holes > 16 && holes > used / 2) Compact();
        }
        return true;
    }

    public bool Contains(T item) => item is not null && slots.ContainsKey(item);

    /// <summary>The item's place among the items, -1 if it is not in.</summary>
    public int IndexOf(T item)
    {
        if (item is null || !slots.TryGetValue(item, out var slot)) return -1;
        if (holes == 0) return slot;
        Compact();
        return slots[item];
    }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {Count}");
            if (holes > 0) Compact();
            return items[index]!;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < used; r++)
        {
            var item = items[r];
            if (item is null) continue;
            slots[item] = w;
            items[w++] = item;
        }
        Array.Clear(items, w, used - w);
        used = w;
        holes = 0;
        layout++;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly IndexedList<T> list;
        private readonly int version;
        private int layout;
        private int next;
        private int walked;
        private T? current;

        internal Enumerator(IndexedList<T> list)
        {
            this.list = list;
            version = list.version;
            layout = list.layout;
            next = 0;
            walked = 0;
            current = null;
        }

        public readonly T Current => current!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (list.version != version) throw new InvalidOperationException("the list changed while it was walked");
            if (list.layout != layout)
            {
                // Compacted under us: the items walked so far now fill the first slots.
                next = walked;
                layout = list.layout;
            }
            while (next < list.used)
            {
                var item = list.items[next++];
                if (item is null) continue;
                current = item;
                walked++;
                return true;
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            if (list.version != version) throw new InvalidOperationException("the list changed while it was walked");
            next = 0;
            walked = 0;
            layout = list.layout;
            current = null;
        }

        public readonly void Dispose() { }
    }
}
