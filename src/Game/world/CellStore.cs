namespace Cubestead.World;

/// <summary>
/// The cells of one chunk grid, laid out as <see cref="ChunkConfig.CellIndex"/> gives. Narrow at
/// first: a byte a cell holding code + 2, a 64 KB array that stays off the large-object heap. It
/// widens to an <c>int</c> a cell, for good, when a code outside -2..253 is written or when the
/// int grid is asked for: an array handed out keeps being the live grid.
/// </summary>
internal sealed class CellStore
{
    /// <summary>Added to a code to store it in a byte.</summary>
    public const int Bias = 2;

    private byte[]? narrow;
    private int[]? wide;

    public CellStore(byte[] narrow) => this.narrow = narrow;

    public CellStore(int[] wide) => this.wide = wide;

    /// <summary>The byte a cell; null once widened.</summary>
    public byte[]? Narrow => narrow;

    /// <summary>The int a cell; null while narrow.</summary>
    public int[]? Wide => wide;

    public static bool FitsNarrow(int code) => (uint)(code + Bias) <= byte.MaxValue;

    public static byte ToNarrow(int code) => (byte)(code + Bias);

    public int Get(int index) => narrow is { } cells ? cells[index] - Bias : wide![index];

    public void Set(int index, int code)
    {
        if (narrow is { } cells && FitsNarrow(code))
        {
            cells[index] = ToNarrow(code);
            return;
        }

        Widen()[index] = code;
    }

    /// <summary>The int grid, made from the bytes the first time.</summary>
    public int[] Widen()
    {
        if (wide is { } done)
        {
            return done;
        }

        var grid = new int[ChunkConfig.CELLS];
        Expand(narrow!, grid);
        wide = grid;
        narrow = null;
        return grid;
    }

    /// <summary>Makes the given int grid the cells, as it is: writing into it changes them.</summary>
    public void Replace(int[] grid)
    {
        wide = grid;
        narrow = null;
    }

    /// <summary>Copies a whole int grid in; stays narrow only if every code fits.</summary>
    public void CopyFrom(ReadOnlySpan<int> grid)
    {
        if (narrow is { } cells && AllFitNarrow(grid))
        {
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = ToNarrow(grid[i]);
            }

            return;
        }

        grid.CopyTo(Widen());
    }

    /// <summary>
    /// Takes a finished narrow grid in place of the cells held; returns the byte array no longer
    /// used (the old one, or the given one when the store is wide and copies it instead).
    /// </summary>
    public byte[] Adopt(byte[] cells)
    {
        if (wide is { } grid)
        {
            Expand(cells, grid);
            return cells;
        }

        var old = narrow!;
        narrow = cells;
        return old;
    }

    private static void Expand(byte[] cells, int[] grid)
    {
        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] = cells[i] - Bias;
        }
    }

    private static bool AllFitNarrow(ReadOnlySpan<int> grid)
    {
        foreach (var code in grid)
        {
            if (!FitsNarrow(code))
            {
                return false;
            }
        }

        return true;
    }
}
