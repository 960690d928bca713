using System.Runtime.Intrinsics;

namespace Cubestead.World;

/// <summary>
/// Finds a chunk's solid cells that touch air or a see-through block, with one 16-bit mask per row of 16 cells along z
/// (fixed lx and y), so only the rows near air are looked at cell by cell.
/// </summary>
internal static class VisibleCells
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Height = Map.CHUNK_HEIGHT;
    private const int Plane = Height * Size;
    private const int Rows = Size * Height;
    private const ushort AllAir = 0xFFFF;

    /// <summary>Takes the visible cells one by one, in grid order.</summary>
    public interface ISink
    {
        void Add(int type, int lx, int y, int lz);
    }

    /// <summary>Appends the chunk's visible blocks to the queue in grid order: lx, then lz, then y.</summary>
    public static void Queue(ChunkConfig chunk, ChunkConfig plusX, ChunkConfig minusX, ChunkConfig plusZ, ChunkConfig minusZ, List<BlockToLoad> queue)
    {
        var sink = new QueueSink(queue, chunk.blockGroup.Transform, chunk.cx * Size, chunk.cz * Size);
        Visit(chunk, plusX, minusX, plusZ, minusZ, ref sink);
    }

    /// <summary>Hands the chunk's visible cells to the sink in grid order: lx, then lz, then y.</summary>
    public static void Visit<TSink>(ChunkConfig chunk, ChunkConfig plusX, ChunkConfig minusX, ChunkConfig plusZ, ChunkConfig minusZ, ref TSink sink)
        where TSink : struct, ISink
    {
        var grid = chunk.blocks;
        Span<ushort> air = stackalloc ushort[Rows];
        Span<ushort> solid = stackalloc ushort[Rows];
        for (var lx = 0; lx < Size; lx++)
        {
            RowMasks(grid.AsSpan(lx * Plane, Plane), air.Slice(lx * Height, Height), solid.Slice(lx * Height, Height));
        }

        Span<ushort> airPlusX = stackalloc ushort[Height];
        Span<ushort> airMinusX = stackalloc ushort[Height];
        Span<ushort> unused = stackalloc ushort[Height];
        RowMasks(plusX.blocks.AsSpan(0, Plane), airPlusX, unused);
        RowMasks(minusX.blocks.AsSpan((Size - 1) * Plane, Plane), airMinusX, unused);

        Span<ushort> visible = stackalloc ushort[Height];
        for (var lx = 0; lx < Size; lx++)
        {
            var rows = air.Slice(lx * Height, Height);
            var solids = solid.Slice(lx * Height, Height);
            var east = lx + 1 < Size ? air.Slice((lx + 1) * Height, Height) : airPlusX;
            var west = lx > 0 ? air.Slice((lx - 1) * Height, Height) : airMinusX;
            var low = Height;
            var high = -1;
            for (var y = 0; y < Height; y++)
            {
                if (solids[y] == 0)
                {
                    visible[y] = 0;
                    continue;
                }

                var row = rows[y];
                var up = y + 1 < Height ? rows[y + 1] : AllAir;
                // Below the world is never air.
                var down = y > 0 ? rows[y - 1] : (ushort)0;
                var towardMinusZ = (row << 1) | (IsAir(minusZ.blocks, lx, y, Size - 1) ? 1 : 0);
                var towardPlusZ = (row >> 1) | (IsAir(plusZ.blocks, lx, y, 0) ? 0x8000 : 0);
                var open = east[y] | west[y] | up | down | towardMinusZ | towardPlusZ;
                var mask = (ushort)(solids[y] & open);
                visible[y] = mask;
                if (mask != 0)
                {
                    low = Math.Min(low, y);
                    high = y;
                }
            }

            for (var lz = 0; lz < Size; lz++)
            {
                var bit = 1 << lz;
                for (var y = low; y <= high; y++)
                {
                    if ((visible[y] & bit) != 0)
                    {
                        sink.Add(grid[ChunkConfig.CellIndex(lx, y, lz)], lx, y, lz);
                    }
                }
            }
        }
    }

    /// <summary>For each row of a slice of constant lx, which cells are air (or see-through) and which are solid, bit lz each.</summary>
    private static void RowMasks(ReadOnlySpan<int> slice, Span<ushort> air, Span<ushort> solid)
    {
        var airCode = Vector256.Create(-1);
        for (var y = 0; y < Height; y++)
        {
            var low = Vector256.Create(slice.Slice(y * Size, 8));
            var high = Vector256.Create(slice.Slice((y * Size) + 8, 8));
            var airBits = Vector256.Equals(low, airCode).ExtractMostSignificantBits() | (Vector256.Equals(high, airCode).ExtractMostSignificantBits() << 8);
            // See-through blocks leave the faces behind them open, as air does.
            foreach (var code in BlockKinds.SeeThrough)
            {
                var clear = Vector256.Create(code);
                airBits |= Vector256.Equals(low, clear).ExtractMostSignificantBits() | (Vector256.Equals(high, clear).ExtractMostSignificantBits() << 8);
            }

            // A negative code has its sign bit set; solid codes are the others.
            var negative = low.ExtractMostSignificantBits() | (high.ExtractMostSignificantBits() << 8);
            air[y] = (ushort)airBits;
            solid[y] = (ushort)(~negative & AllAir);
        }
    }

    private readonly struct QueueSink(List<BlockToLoad> queue, Engine.Transform parent, int x0, int z0) : ISink
    {
        public void Add(int type, int lx, int y, int lz) => queue.Add(new BlockToLoad(type, x0 + lx, y, z0 + lz, parent));
    }

    private static bool IsAir(int[] grid, int lx, int y, int lz) => BlockKinds.IsClear(grid[ChunkConfig.CellIndex(lx, y, lz)]);
}
