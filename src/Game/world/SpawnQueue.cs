using System.Collections;
using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// The blocks waiting for their objects, oldest first: a list whose front comes off in constant
/// time. The spawn step takes from the front every frame, and a plain list would move the whole
/// backlog down each time (hundreds of thousands of entries after a fast flight).
/// </summary>
public sealed class SpawnQueue : IReadOnlyList<BlockToLoad>
{
    private BlockToLoad[] items = [];
    private int head;
    private int version;

    public int Count { get; private set; }

    public BlockToLoad this[int index]
    {
        get
        {
            CheckIndex(index);
            return items[head + index];
        }

        set
        {
            CheckIndex(index);
            items[head + index] = value;
            version++;
        }
    }

    public void Add(BlockToLoad entry)
    {
        if (head + Count == items.Length)
        {
            MakeRoom();
        }

        items[head + Count++] = entry;
        version++;
    }

    /// <summary>Removes count entries from index on; from the front or the end this moves nothing.</summary>
    public void RemoveRange(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, Count - index);
        if (count == 0)
        {
            return;
        }

        var tail = Count - index - count;
        if (index == 0)
        {
            // The parents go with the entries, so a dropped chunk's objects are not held.
            Array.Clear(items, head, count);
            head += count;
        }
        else
        {
            Array.Copy(items, head + index + count, items, head + index, tail);
            Array.Clear(items, head + index + tail, count);
        }

        Count -= count;
        if (Count == 0)
        {
            head = 0;
        }

        version++;
    }

    /// <summary>
    /// The newest unbroken run of entries under the parent, found from the newest end: its index
    /// and length, or a length of 0 when the parent has none. Entries of the parent queued apart
    /// from that run are not counted.
    /// </summary>
    public (int Index, int Count) NewestRunOf(Transform parent)
    {
        var last = head + Count - 1;
        while (last >= head && items[last].parent != parent)
        {
            last--;
        }

        var first = last;
        while (first > head && items[first - 1].parent == parent)
        {
            first--;
        }

        return last < head ? (0, 0) : (first - head, last - first + 1);
    }

    public void Clear()
    {
        Array.Clear(items, head, Count);
        head = 0;
        Count = 0;
        version++;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<BlockToLoad> IEnumerable<BlockToLoad>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Moves the entries to the front once an eighth of the array lies free there: the adds since
    // the last move pay for this one, and the array grows only when the backlog fills it.
    private void MakeRoom()
    {
        if (head > 0 && head >= items.Length / 8)
        {
            Array.Copy(items, head, items, 0, Count);
            Array.Clear(items, Count, head);
            head = 0;
            return;
        }

        var grown = new BlockToLoad[Math.Max(256, items.Length * 2)];
        Array.Copy(items, head, grown, 0, Count);
        items = grown;
        head = 0;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such entry in the spawn queue");
        }
    }

    /// <summary>Walks the entries in order; like a list's, it fails if the queue changes meanwhile.</summary>
    public struct Enumerator : IEnumerator<BlockToLoad>
    {
        private readonly SpawnQueue queue;
        private readonly int version;
        private int index;

        internal Enumerator(SpawnQueue queue)
        {
            this.queue = queue;
            version = queue.version;
            index = -1;
        }

        public readonly BlockToLoad Current => queue.items[queue.head + index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != queue.version)
            {
                throw new InvalidOperationException("the spawn queue changed while it was walked");
            }

            return ++index < queue.Count;
        }

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
