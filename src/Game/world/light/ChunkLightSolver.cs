using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>Computes chunk light from a job's copies; one a worker, each with its own box.</summary>
internal sealed class ChunkLightSolver
{
    /// <summary>Light reaches 14 cells from its source: a box this much wider than a chunk sees every source of its light.</summary>
    public const int Reach = LightSpread.Full - 1;

    private const int Size = Map.CHUNK_SIZE;
    private const int Width = Size + (2 * Reach);

    private static readonly byte AirKey = CellStore.ToNarrow((int)BlockType.Air);

    private readonly LightBox box = new();

    public void Solve(ChunkLightJob job)
    {
        var height = Math.Min(Map.CHUNK_HEIGHT, HighestBuilt(job) + LightSpread.Full + 1);
        box.Reset(0, 0, Width, height, Width);
        for (var bx = 0; bx < Width; bx++)
        {
            var (dx, lx) = Split(bx);
            for (var bz = 0; bz < Width;)
            {
                var (dz, lz) = Split(bz);
                var run = Math.Min(Size - lz, Width - bz);
                var slot = ChunkLightJob.Slot(dx, dz);
                if (job.present[slot])
                {
                    var grid = job.grids[slot];
                    for (var y = 0; y < height; y++)
                    {
                        box.SetRow(bx, y, bz, grid.AsSpan(ChunkConfig.CellIndex(lx, y, lz), run), BlockLight.PassByKey, BlockLight.EmissionByKey);
                    }
                }

                bz += run;
            }
        }

        box.Solve();
        if (job.light.Length != ChunkConfig.CELLS)
        {
            job.light = new byte[ChunkConfig.CELLS];
        }

        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var column = ChunkConfig.CellIndex(lx, 0, lz);
                for (var y = 0; y < height; y++)
                {
                    job.light[column + (y * Size)] = box.Packed(lx + Reach, y, lz + Reach);
                }

                for (var y = height; y < Map.CHUNK_HEIGHT; y++)
                {
                    job.light[column + (y * Size)] = BlockLight.OpenSky;
                }
            }
        }
    }

    // Box x or z to the neighbour it falls in (-1, 0, 1) and the cell within it.
    private static (int Chunk, int Local) Split(int b)
    {
        var world = b - Reach;
        var chunk = world < 0 ? -1 : world >= Size ? 1 : 0;
        return (chunk, world - (chunk * Size));
    }

    // The highest cell that is not air in any grid copied; above it, and light's reach above that, all is open sky.
    private static int HighestBuilt(ChunkLightJob job)
    {
        var highest = -1;
        for (var slot = 0; slot < 9; slot++)
        {
            if (!job.present[slot])
            {
                continue;
            }

            var grid = job.grids[slot];
            for (var lx = 0; lx < Size; lx++)
            {
                for (var y = Map.CHUNK_HEIGHT - 1; y > highest; y--)
                {
                    if (grid.AsSpan(ChunkConfig.CellIndex(lx, y, 0), Size).ContainsAnyExcept(AirKey))
                    {
                        highest = y;
                        break;
                    }
                }
            }
        }

        return highest;
    }
}
