using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>One registered chunk: its coordinates, status, group object and block grid.</summary>
public sealed class ChunkConfig
{
    /// <summary>Cells of one grid: 16 × 256 × 16, indexed (lx · 256 + y) · 16 + lz.</summary>
    public const int CELLS = Map.CHUNK_SIZE * Map.CHUNK_HEIGHT * Map.CHUNK_SIZE;

    public int cx;
    public int cz;
    public ChunkStatus status;
    public SceneObject blockGroup;

    public ChunkConfig(int cx, int cz, SceneObject blockGroup)
        : this(cx, cz, blockGroup, GridPool.Stone())
    {
    }

    /// <summary>A chunk over a narrow grid that the map supplies (a reused one, or a finished terrain job's).</summary>
    internal ChunkConfig(int cx, int cz, SceneObject blockGroup, byte[] grid)
    {
        this.cx = cx;
        this.cz = cz;
        this.blockGroup = blockGroup;
        status = ChunkStatus.Unload;
        Cells = new CellStore(grid);
    }

    /// <summary>
    /// The grid as ints. Asking for it widens the chunk's cells for good, so the array stays the
    /// live grid; the game's own code reads and writes through <see cref="Cells"/> instead.
    /// </summary>
    public int[] blocks
    {
        get => Cells.Widen();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != CELLS)
            {
                throw new ArgumentException("a chunk grid holds " + CELLS + " cells, not " + value.Length, nameof(value));
            }

            Cells.Replace(value);
        }
    }

    internal CellStore Cells { get; }

    /// <summary>How many of the chunk's blocks still wait in the spawn queue for their objects.</summary>
    internal int QueuedBlocks { get; set; }

    /// <summary>Position of cell [lx, y, lz] in <see cref="blocks"/>.</summary>
    public static int CellIndex(int lx, int y, int lz) => (((lx * Map.CHUNK_HEIGHT) + y) * Map.CHUNK_SIZE) + lz;

    /// <summary>Copies every cell of the given grid; the grid itself is not kept.</summary>
    public void setBlocks(int[] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (grid.Length != CELLS)
        {
            throw new ArgumentException("a chunk grid holds " + CELLS + " cells, not " + grid.Length, nameof(grid));
        }

        Cells.CopyFrom(grid);
    }

    public void setStatus(ChunkStatus status) => this.status = status;
}
