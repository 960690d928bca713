/*
 * Entries lie as runs of four ints between head and tail in one array; the space behind head is
 * won back when a dequeue finds the queue empty, on Clear, or when an enqueue meets the array's
 * end.
 */
namespace Cubestead.Engine;

/// <summary>A first-in first-out queue of cells with a level each; kept and reused, so steady relighting allocates nothing.</summary>
public sealed class LightQueue
{
    private int[] items = new int[4 * 256];
    /// <summary>
    /// Counts ints, not cells, so it moves in fours like tail.
    /// </summary>
    private int head;
    private int tail;

    public bool IsEmpty => head == tail;

    public void Enqueue(int x, int y, int z, int level)
    {
        if (tail + 4 > items.Length)
        {
            Compact();
        }

        items[tail] = x;
        items[tail + 1] = y;
        items[tail + 2] = z;
        items[tail + 3] = level;
        tail += 4;
    }

    public bool TryDequeue(out int x, out int y, out int z, out int level)
    {
        if (head == tail)
        {
            head = tail = 0;
            x = y = z = level = 0;
            return false;
        }

        x = items[head];
        y = items[head + 1];
        z = items[head + 2];
        level = items[head + 3];
        head += 4;
        return true;
    }

    public void Clear() => head = tail = 0;

    private void Compact()
    {
        var used = tail - head;
        // With 1024 ints, 600 in use double the array, while 400 slide to the front and leave 624
        // free.
        if (used * 2 > items.Length)
        {
            var grown = new int[items.Length * 2];
            Array.Copy(items, head, grown, 0, used);
            items = grown;
        }
        else
        {
            // Array.Copy handles the overlap of source and target.
            Array.Copy(items, head, items, 0, used);
        }

        head = 0;
        tail = used;
    }
}
