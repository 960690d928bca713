using Cubestead.Engine;

namespace Cubestead.World;

public sealed partial class Map
{
    /// <summary>Registers the chunk if it is new and generates its grid if it has none yet.</summary>
    public ChunkConfig calcChunk(int cx, int cz)
    {
        var config = Registered(cx, cz);
        var taken = false;
        if (config is null)
        {
            var group = Scene.CreateObject(ChunkName(cx, cz), chunkGroup.Transform);
            group.Tag = CHUNK_TAG;
            var mesh = group.AddComponent(new CubeMeshGroup());
            var grid = TakePrepared(cx, cz);
            taken = grid is not null;
            config = new ChunkConfig(cx, cz, group, grid ?? grids.RentCleared());
            mesh.Source = new ChunkCubes(this, config);
            chunkConfigs.Add(config);
            registry.Add((cx, cz), config);
            Log.Write("new chunk :" + Text.Int(cx) + "," + Text.Int(cz));
        }

        if (config.status == ChunkStatus.Unload)
        {
            // The chunk's own grid is filled where a new one would only be copied into it.
            if (!taken && !TakePrepared(config))
            {
                InPlaceTerrain().Fill(config.Cells, cx, cz);
            }

            ApplyRecords(config.Cells, cx, cz);
            config.setStatus(ChunkStatus.Calced);
        }

        return config;
    }

    /// <summary>A new grid for a registered chunk: terrain from the noise fields, then the journal's records.</summary>
    public int[] getChunkBlock(int cx, int cz)
    {
        var config = Registered(cx, cz) ?? throw new ChunkException("[getChunkBlock] Chunk Not Exist: (", cx, cz);
        var grid = new int[ChunkConfig.CELLS];
        InPlaceTerrain().Fill(grid, cx, cz);
        ApplyRecords(new CellStore(grid), cx, cz);
        config.setBlocks(grid);
        if (config.status == ChunkStatus.Unload)
        {
            config.setStatus(ChunkStatus.Calced);
        }

        return grid;
    }

    /// <summary>One cell by world coordinates: Null below the world, Air above it.</summary>
    public int getBlock(int x, int y, int z)
    {
        if (y < 0)
        {
            return (int)BlockType.Null;
        }

        if (y >= CHUNK_HEIGHT)
        {
            return (int)BlockType.Air;
        }

        var cx = x >> 4;
        var cz = z >> 4;
        var config = Registered(cx, cz) ?? throw new ChunkException("[getBlock] Chunk Not Exist: (", cx, cz);
        if (config.status == ChunkStatus.Unload)
        {
            throw new ChunkException("[getBlock] Chunk Not Calced: (", cx, cz);
        }

        return config.Cells.Get(ChunkConfig.CellIndex(x - (cx * CHUNK_SIZE), y, z - (cz * CHUNK_SIZE)));
    }

    internal static string ChunkName(int cx, int cz) => "chunk(" + Text.Int(cx) + "," + Text.Int(cz) + ")";

    // The first record of a cell in journal order decides it. A code too large for a byte widens the cells.
    private void ApplyRecords(CellStore cells, int cx, int cz)
    {
        editIndex.Sync(records);
        if (!editIndex.Has(cx, cz))
        {
            return;
        }

        foreach (var cell in editIndex.CellsOf(cx, cz))
        {
            var code = records[cell.First].block;
            cells.Set(ChunkConfig.CellIndex(cell.lx, cell.y, cell.lz), code);
            Log.Write("find records " + Text.Int(cell.lx) + "," + Text.Int(cell.y) + "," + Text.Int(cell.lz) + ":" + Text.Int(code));
        }
    }
}
