namespace Cubestead.World;

/// <summary>
/// Narrow chunk grids (a byte a cell, see <see cref="CellStore"/>) kept for reuse, so streaming
/// does not make a grid for every chunk it meets. A grid comes back when its chunk leaves the
/// registry; whoever still reads it after that must have copied it. Main thread only.
/// </summary>
internal sealed class GridPool
{
    private readonly Stack<byte[]> free = new();
    private readonly int keep;

    public GridPool(int keep) => this.keep = keep;

    public int Free => free.Count;

    /// <summary>A new grid whose cells are all Stone, as a new chunk's grid is.</summary>
    public static byte[] Stone() => Stoned(new byte[ChunkConfig.CELLS]);

    /// <summary>A grid whose cells are all Stone.</summary>
    public byte[] RentCleared() => free.TryPop(out var grid) ? Stoned(grid) : Stone();

    private static byte[] Stoned(byte[] grid)
    {
        grid.AsSpan().Fill(CellStore.ToNarrow((int)BlockType.Stone));
        return grid;
    }

    /// <summary>A grid with whatever cells it held before, for a caller that writes every cell.</summary>
    public byte[] Rent() => free.TryPop(out var grid) ? grid : new byte[ChunkConfig.CELLS];

    public void Return(byte[] grid)
    {
        if (grid.Length == ChunkConfig.CELLS && free.Count < keep)
        {
            free.Push(grid);
        }
    }
}
