using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// A loaded chunk's cubes for its mesh, read from the grids (the world's truth) rather than from
/// the block objects: the visible cells of the chunk and the opacity of every cell the mesher may
/// ask about, its own and the border cells of the eight chunks around it.
/// </summary>
internal sealed class ChunkCubes(Map map, ChunkConfig chunk) : ICubeSource
{
    private const int Size = Map.CHUNK_SIZE;

    // Which of the chunk and its neighbours had no light at the last snapshot, by ChunkLightJob.Slot.
    private readonly bool[] lacked = new bool[9];

    public Vector3 Centre { get; } = new((chunk.cx * Size) + (Size / 2f), 64f, (chunk.cz * Size) + (Size / 2f));

    public void Snapshot(CubeSnapshot snapshot)
    {
        snapshot.Clear();
        if (chunk.status is not (ChunkStatus.BlockLoading or ChunkStatus.BlockLoaded)
            || map.GeneratedAt(chunk.cx + 1, chunk.cz) is not { } plusX
            || map.GeneratedAt(chunk.cx - 1, chunk.cz) is not { } minusX
            || map.GeneratedAt(chunk.cx, chunk.cz + 1) is not { } plusZ
            || map.GeneratedAt(chunk.cx, chunk.cz - 1) is not { } minusZ)
        {
            return;
        }

        Array.Clear(lacked);
        if (map.LightOn && map.Light.Ensure(chunk) is null)
        {
            // Drawn once its light is in, rather than in full daylight first.
            lacked[ChunkLightJob.Slot(0, 0)] = true;
            return;
        }

        var sink = new Collect(snapshot, chunk.cx * Size, chunk.cz * Size);
        VisibleCells.Visit(chunk, plusX, minusX, plusZ, minusZ, ref sink);
        if (snapshot.CubeCount == 0)
        {
            return;
        }

        // One cell of margin all round: the faces look one cell out, their corners one more across.
        var low = sink.Low - 1;
        var high = sink.High + 1;
        var x0 = (chunk.cx * Size) - 1;
        var z0 = (chunk.cz * Size) - 1;
        // A box is never higher than the world and a cell above and below: room for that once per snapshot.
        snapshot.Reserve((Size + 2) * (Map.CHUNK_HEIGHT + 2) * (Size + 2));
        snapshot.SetBox(x0, low, z0, Size + 2, high - low + 1, Size + 2);
        // Under the lowest visible cell lies only rock and over the highest only air, so the
        // mesh can tell which of the column's sections a cave connects.
        snapshot.ColumnHeight = Map.CHUNK_HEIGHT;
        for (var x = x0; x < x0 + Size + 2; x++)
        {
            for (var z = z0; z < z0 + Size + 2; z++)
            {
                CopyColumn(snapshot, x, z, low, high);
            }
        }
    }

    /// <summary>Whether the last snapshot lacked the light of the neighbour at this offset, and drew its border in full daylight.</summary>
    public bool LackedLight(int dx, int dz) => lacked[ChunkLightJob.Slot(dx, dz)];

    private void CopyColumn(CubeSnapshot snapshot, int x, int z, int low, int high)
    {
        var cx = Math.DivRem(x, Size, out var lx);
        var cz = Math.DivRem(z, Size, out var lz);
        if (lx < 0)
        {
            cx--;
            lx += Size;
        }

        if (lz < 0)
        {
            cz--;
            lz += Size;
        }

        var source = cx == chunk.cx && cz == chunk.cz ? chunk : map.GeneratedAt(cx, cz);
        // A loaded neighbour is drawn too and needs its light anyway; one only generated lies at the
        // edge of the load window and stays in full daylight.
        var light = source is { status: ChunkStatus.BlockLoaded or ChunkStatus.BlockLoading } ? map.Light.Ensure(source) : null;
        if (light is null && source is not null && map.LightOn)
        {
            lacked[ChunkLightJob.Slot(cx - chunk.cx, cz - chunk.cz)] = true;
        }

        var cells = snapshot.Column(x, z, low, high);
        var bottom = cells.Bottom;
        var y = bottom;
        var end = bottom + cells.Height;
        // Below the world is solid.
        for (; y < 0 && y < end; y++)
        {
            cells.SetOpaque(y - bottom);
        }

        var top = Math.Min(end - 1, Map.CHUNK_HEIGHT - 1);
        var column = ChunkConfig.CellIndex(lx, 0, lz);
        if (light is not null)
        {
            for (var ly = y; ly <= top; ly++)
            {
                cells.SetLight(ly - bottom, light[column + (ly * Size)]);
            }
        }

        // Above it, and in a chunk not generated, every cell is open: nothing to mark.
        if (source is null)
        {
            return;
        }

        // The form is chosen once a column; a column's cells lie a row (Size cells) apart.
        if (source.Cells.Narrow is { } narrow)
        {
            for (; y <= top; y++)
            {
                Mark(in cells, y - bottom, narrow[column + (y * Size)] - CellStore.Bias);
            }
        }
        else
        {
            var wide = source.Cells.Wide!;
            for (; y <= top; y++)
            {
                Mark(in cells, y - bottom, wide[column + (y * Size)]);
            }
        }
    }

    private static void Mark(in CubeColumn cells, int cell, int code)
    {
        if (BlockKinds.IsOpaque(code))
        {
            cells.SetOpaque(cell);
        }
        else if (code >= 0)
        {
            cells.SetSeeThrough(cell, code);
        }
    }

    private struct Collect(CubeSnapshot snapshot, int x0, int z0) : VisibleCells.ISink
    {
        public int Low { get; private set; } = int.MaxValue;

        public int High { get; private set; } = int.MinValue;

        public void Add(int type, int lx, int y, int lz)
        {
            snapshot.AddCube(new CubeCell(x0 + lx, y, z0 + lz, type));
            Low = Math.Min(Low, y);
            High = Math.Max(High, y);
        }
    }
}
