using System.Runtime.Intrinsics;

namespace Cubestead.World;

/// <summary>
/// Finds a chunk's solid cells that touch air or a see-through block (a see-through cell: one of another kind), with one 16-bit mask per row of 16 cells along z
/// (fixed lx and y), so only the rows near air are looked at cell by cell.
/// </summary>
internal static class VisibleCells
{
    private const int Size = Map.CHUNK_SIZE;
    private const int Height = Map.CHUNK_HEIGHT;
    private const int Plane = Height * Size;
    private const int Rows = Size * Height;
    private const ushort AllAir = 0xFFFF;

    private static readonly byte[] NarrowSeeThrough = [.. BlockKinds.SeeThrough.Where(CellStore.FitsNarrow).Select(CellStore.ToNarrow)];

    /// <summary>Takes the visible cells one by one, in grid order.</summary>
    public interface ISink
    {
        void Add(int type, int lx, int y, int lz);
    }

    /// <summary>Appends the chunk's visible blocks to the queue in grid order: lx, then lz, then y.</summary>
    public static void Queue(ChunkConfig chunk, ChunkConfig plusX, ChunkConfig minusX, ChunkConfig plusZ, ChunkConfig minusZ, SpawnQueue queue)
    {
        var sink = new QueueSink(queue, chunk.blockGroup.Transform, chunk.cx * Size, chunk.cz * Size);
        Visit(chunk, plusX, minusX, plusZ, minusZ, ref sink);
    }

    /// <summary>Hands the chunk's visible cells to the sink in grid order: lx, then lz, then y.</summary>
    public static void Visit<TSink>(ChunkConfig chunk, ChunkConfig plusX, ChunkConfig minusX, ChunkConfig plusZ, ChunkConfig minusZ, ref TSink sink)
        where TSink : struct, ISink
    {
        var cells = chunk.Cells;
        Span<ushort> air = stackalloc ushort[Rows];
        Span<ushort> solid = stackalloc ushort[Rows];
        for (var lx = 0; lx < Size; lx++)
        {
            RowMasks(cells, lx, air.Slice(lx * Height, Height), solid.Slice(lx * Height, Height));
        }

        Span<ushort> airPlusX = stackalloc ushort[Height];
        Span<ushort> airMinusX = stackalloc ushort[Height];
        Span<ushort> unused = stackalloc ushort[Height];
        RowMasks(plusX.Cells, 0, airPlusX, unused);
        RowMasks(minusX.Cells, Size - 1, airMinusX, unused);

        Span<ushort> visible = stackalloc ushort[Height];
        // A see-through cell walled in by its own kind shows no face (a sea's inside, a crown's core), and the ray and the player meet its neighbours first.
        var around = new Neighbours(chunk, plusX, minusX, plusZ, minusZ);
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
                var towardMinusZ = (row << 1) | (IsAir(minusZ.Cells, lx, y, Size - 1) ? 1 : 0);
                var towardPlusZ = (row >> 1) | (IsAir(plusZ.Cells, lx, y, 0) ? 0x8000 : 0);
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
                    if ((visible[y] & bit) != 0 && cells.Get(ChunkConfig.CellIndex(lx, y, lz)) is var type
                        && (BlockKinds.IsOpaque(type) || around.OpensSeeThrough(type, lx, y, lz)))
                    {
                        sink.Add(type, lx, y, lz);
                    }
                }
            }
        }
    }

    /// <summary>For each row of the slice at lx, which cells are air (or see-through) and which are solid, bit lz each.</summary>
    private static void RowMasks(CellStore cells, int lx, Span<ushort> air, Span<ushort> solid)
    {
        if (cells.Narrow is { } narrow)
        {
            RowMasks(narrow.AsSpan(lx * Plane, Plane), air, solid);
        }
        else
        {
            RowMasks(cells.Wide.AsSpan(lx * Plane, Plane), air, solid);
        }
    }

    // A row of 16 bytes is one vector; codes are stored biased, so the solid ones (0 and up) are the bytes from the bias up.
    private static void RowMasks(ReadOnlySpan<byte> slice, Span<ushort> air, Span<ushort> solid)
    {
        var airCode = Vector128.Create(CellStore.ToNarrow((int)BlockType.Air));
        var lowestSolid = Vector128.Create((byte)CellStore.Bias);
        for (var y = 0; y < Height; y++)
        {
            var row = Vector128.Create(slice.Slice(y * Size, Size));
            var airBits = Vector128.Equals(row, airCode).ExtractMostSignificantBits();
            foreach (var code in NarrowSeeThrough)
            {
                airBits |= Vector128.Equals(row, Vector128.Create(code)).ExtractMostSignificantBits();
            }

            air[y] = (ushort)airBits;
            solid[y] = (ushort)Vector128.GreaterThanOrEqual(row, lowestSolid).ExtractMostSignificantBits();
        }
    }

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

    // A liquid is meshed but given no object: nothing collides with it or targets it, and a sea would be thousands.
    private readonly struct QueueSink(SpawnQueue queue, Engine.Transform parent, int x0, int z0) : ISink
    {
        public void Add(int type, int lx, int y, int lz)
        {
            if (!BlockKinds.IsLiquid(type))
            {
                queue.Add(new BlockToLoad(type, x0 + lx, y, z0 + lz, parent));
            }
        }
    }

    /// <summary>A chunk's cells with the four chunks beside it, read by local cell.</summary>
    private readonly struct Neighbours(ChunkConfig chunk, ChunkConfig plusX, ChunkConfig minusX, ChunkConfig plusZ, ChunkConfig minusZ)
    {
        /// <summary>Whether a neighbour of the see-through cell is clear and of another kind; above the top is open, as in loading.</summary>
        public bool OpensSeeThrough(int type, int lx, int y, int lz) =>
            y + 1 >= Height
            || BlockKinds.Opens(type, At(lx + 1, y, lz)) || BlockKinds.Opens(type, At(lx - 1, y, lz))
            || BlockKinds.Opens(type, At(lx, y + 1, lz)) || (y > 0 && BlockKinds.Opens(type, At(lx, y - 1, lz)))
            || BlockKinds.Opens(type, At(lx, y, lz + 1)) || BlockKinds.Opens(type, At(lx, y, lz - 1));

        private int At(int lx, int y, int lz)
        {
            var cells = lx >= Size ? plusX.Cells : lx < 0 ? minusX.Cells : lz >= Size ? plusZ.Cells : lz < 0 ? minusZ.Cells : chunk.Cells;
            return cells.Get(ChunkConfig.CellIndex(lx & (Size - 1), y, lz & (Size - 1)));
        }
    }

    private static bool IsAir(CellStore cells, int lx, int y, int lz) => BlockKinds.IsClear(cells.Get(ChunkConfig.CellIndex(lx, y, lz)));
}
