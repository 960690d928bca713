namespace Cubestead.World;

/// <summary>
/// Chunk grids kept for reuse, so streaming does not make a 256 KB grid for every chunk it meets.
/// A grid comes back when its chunk leaves the registry; whoever still reads it after that must
/// have copied it. Main thread only.
/// </summary>
internal sealed class GridPool
{
    private readonly Stack<int[]> free = new();
    private readonly int keep;

    public GridPool(int keep) => this.keep = keep;

    public int Free => free.Count;

    /// <summary>A grid whose cells are all 0 (Stone), as a new chunk's grid is.</summary>
    public int[] RentCleared()
    {
        var grid = Rent();
        Array.Clear(grid);
        return grid;
    }

    /// <summary>A grid with whatever cells it held before, for a caller that writes every cell.</summary>
    public int[] Rent() => free.TryPop(out var grid) ? grid : new int[ChunkConfig.CELLS];

    public void Return(int[] grid)
    {
        if (grid.Length == ChunkConfig.CELLS && free.Count < keep)
        {
            free.Push(grid);
        }
    }
}
