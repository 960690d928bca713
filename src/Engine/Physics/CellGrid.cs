using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Boxes indexed by the unit cells they cover. Cell (i, j, k) spans [i - 0.5, i + 0.5) on each
/// axis, so a block at an integer position lies in exactly one cell. Entries, cell lists and
/// the cell table are pooled arrays: adding and removing a box allocates nothing once they
/// have grown.
/// </summary>
internal sealed class CellGrid
{
    // Boxes covering more cells than this are kept aside and tested by every query.
    private const double LargeBoxCells = 64;
    private const int CoordinateBits = 21;
    private const long CoordinateMask = (1L << CoordinateBits) - 1;

    private readonly Dictionary<long, int> cells = [];
    private readonly List<int> large = [];
    private Entry[] entries = new Entry[64];
    private Node[] nodes = new Node[64];
    private int entryHighWater;
    private int freeEntry = -1;
    private int nodeHighWater;
    private int freeNode = -1;
    private int[] gathered = new int[64];

    // Grows to hold every indexed box and never shrinks: a conservative bound for ray walks.
    private Vector3 contentMin = new(float.PositiveInfinity);
    private Vector3 contentMax = new(float.NegativeInfinity);

    public int Count { get; private set; }

    public ref readonly Bounds BoxOf(int entry) => ref entries[entry].Box;

    public BoxCollider ColliderOf(int entry) => entries[entry].Collider!;

    public int Add(BoxCollider collider, Bounds box)
    {
        int entry;
        if (freeEntry >= 0)
        {
            entry = freeEntry;
            freeEntry = entries[entry].NextFree;
        }
        else
        {
            if (entryHighWater == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
            }

            entry = entryHighWater++;
        }

        entries[entry] = new Entry { Box = box, Collider = collider, NextFree = -1 };
        Index(entry);
        Count++;
        return entry;
    }

    public void Remove(int entry)
    {
        Unindex(entry);
        entries[entry] = new Entry { NextFree = freeEntry };
        freeEntry = entry;
        Count--;
    }

    public void Move(int entry, Bounds box)
    {
        if (entries[entry].Box == box)
        {
            return;
        }

        Unindex(entry);
        entries[entry].Box = box;
        Index(entry);
    }

    /// <summary>The first list node of a cell, or -1 for an empty cell.</summary>
    public int FirstIn(int x, int y, int z) => cells.TryGetValue(Key(x, y, z), out var node) ? node : -1;

    public int EntryAt(int node) => nodes[node].Entry;

    public int NextAfter(int node) => nodes[node].Next;

    /// <summary>The boxes kept outside the cells, which every query must test.</summary>
    public List<int> Large => large;

    /// <summary>
    /// Every entry whose cells meet the region, and the large ones. A box covering several
    /// cells may appear more than once. The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Gather(Bounds region)
    {
        var count = 0;
        if (!TryRange(region, out var lo, out var hi) || CellCount(lo, hi) > Count)
        {
            // A huge or unbounded region: scanning the entries is cheaper than its cells.
            for (var e = 0; e < entryHighWater; e++)
            {
                if (entries[e].Collider is not null)
                {
                    Append(ref count, e);
                }
            }

            return gathered.AsSpan(0, count);
        }

        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var node))
                    {
                        continue;
                    }

                    for (; node >= 0; node = nodes[node].Next)
                    {
                        Append(ref count, nodes[node].Entry);
                    }
                }
            }
        }

        foreach (var e in large)
        {
            Append(ref count, e);
        }

        return gathered.AsSpan(0, count);
    }

    /// <summary>
    /// How far along a unit direction a ray (or a sphere of the radius) may still meet a box
    /// held in the cells; negative when it never does.
    /// </summary>
    public float ExitDistance(Vector3 origin, Vector3 direction, float radius = 0f)
    {
        var margin = new Vector3(radius + 0.01f);
        var content = new Bounds(contentMin - margin, contentMax + margin);
        return BoxMath.Slabs(origin, direction, content, out _, out var far, out _) ? far : -1f;
    }

    /// <summary>The cell that holds a point: a boundary belongs to the cell above it.</summary>
    public static int CellOf(float coordinate)
    {
        // The sum may round up to the boundary from just below it; the boundary itself is exact.
        var cell = MathF.Floor(coordinate + 0.5f);
        return (int)(cell - 0.5f > coordinate ? cell - 1f : cell);
    }

    private void Index(int entry)
    {
        ref var e = ref entries[entry];
        if (!TryCover(e.Box, out var lo, out var hi) || CellCount(lo, hi) > LargeBoxCells)
        {
            e.Large = true;
            large.Add(entry);
            return;
        }

        e.Large = false;
        contentMin = Vector3.Min(contentMin, e.Box.Min);
        contentMax = Vector3.Max(contentMax, e.Box.Max);
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    Link(Key(x, y, z), entry);
                }
            }
        }
    }

    private void Unindex(int entry)
    {
        ref var e = ref entries[entry];
        if (e.Large)
        {
            large.Remove(entry);
            return;
        }

        TryCover(e.Box, out var lo, out var hi);
        for (var x = lo.X; x <= hi.X; x++)
        {
            for (var y = lo.Y; y <= hi.Y; y++)
            {
                for (var z = lo.Z; z <= hi.Z; z++)
                {
                    Unlink(Key(x, y, z), entry);
                }
            }
        }
    }

    private void Link(long key, int entry)
    {
        int node;
        if (freeNode >= 0)
        {
            node = freeNode;
            freeNode = nodes[node].Next;
        }
        else
        {
            if (nodeHighWater == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
            }

            node = nodeHighWater++;
        }

        ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(cells, key, out var existed);
        nodes[node] = new Node { Entry = entry, Next = existed ? head : -1 };
        head = node;
    }

    private void Unlink(long key, int entry)
    {
        if (!cells.TryGetValue(key, out var node))
        {
            return;
        }

        var previous = -1;
        for (; node >= 0; previous = node, node = nodes[node].Next)
        {
            if (nodes[node].Entry != entry)
            {
                continue;
            }

            var next = nodes[node].Next;
            if (previous >= 0)
            {
                nodes[previous].Next = next;
            }
            else if (next >= 0)
            {
                cells[key] = next;
            }
            else
            {
                cells.Remove(key);
            }

            nodes[node].Next = freeNode;
            freeNode = node;
            return;
        }
    }

    private void Append(ref int count, int entry)
    {
        if (count == gathered.Length)
        {
            Array.Resize(ref gathered, gathered.Length * 2);
        }

        gathered[count++] = entry;
    }

    // The cells a box covers: a face exactly on a cell boundary does not reach into the next cell.
    private static bool TryCover(Bounds box, out Cell lo, out Cell hi)
    {
        lo = hi = default;
        if (!IsFinite(box.Min) || !IsFinite(box.Max))
        {
            return false;
        }

        lo = new Cell(CellOf(box.Min.X), CellOf(box.Min.Y), CellOf(box.Min.Z));
        hi = new Cell(Math.Max(lo.X, LastCell(box.Max.X)), Math.Max(lo.Y, LastCell(box.Max.Y)), Math.Max(lo.Z, LastCell(box.Max.Z)));
        return true;
    }

    // The cell a box's upper face closes: the one below when the face is on a boundary.
    private static int LastCell(float max)
    {
        var cell = CellOf(max);
        return cell - 0.5f == max ? cell - 1 : cell;
    }

    // The cells a query must look in: every cell whose closed extent meets the region.
    private static bool TryRange(Bounds region, out Cell lo, out Cell hi)
    {
        lo = hi = default;
        if (!IsFinite(region.Min) || !IsFinite(region.Max))
        {
            return false;
        }

        lo = new Cell(CellOf(region.Min.X), CellOf(region.Min.Y), CellOf(region.Min.Z));
        hi = new Cell(CellOf(region.Max.X), CellOf(region.Max.Y), CellOf(region.Max.Z));
        return true;
    }

    private static double CellCount(Cell lo, Cell hi) =>
        ((double)hi.X - lo.X + 1) * ((double)hi.Y - lo.Y + 1) * ((double)hi.Z - lo.Z + 1);

    // Far beyond any playable range the wrap aliases cells; every box is still tested exactly,
    // so that costs time, never correctness.
    public static long Key(int x, int y, int z)
    {
        var packed = ((x & CoordinateMask) << (2 * CoordinateBits)) | ((y & CoordinateMask) << CoordinateBits) | (z & CoordinateMask);
        // An odd multiplier is a bijection that spreads neighbouring cells over the table.
        return packed * unchecked((long)0x9E3779B97F4A7C15UL);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private readonly record struct Cell(int X, int Y, int Z);

    private struct Entry
    {
        public Bounds Box;
        public BoxCollider? Collider;
        public bool Large;
        public int NextFree;
    }

    private struct Node
    {
        public int Entry;
        public int Next;
    }
}
