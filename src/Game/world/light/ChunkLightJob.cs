using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// One chunk's light to compute on a worker: copies of the grids of the chunk and its eight
/// neighbours in, the chunk's light out. A neighbour not generated is left out and counts as air.
/// </summary>
internal sealed class ChunkLightJob : WorkerJob
{
    public int cx;
    public int cz;

    /// <summary>The edit count when the grids were copied: an edit near the chunk since then makes the result stale.</summary>
    public long stamp;

    /// <summary>Narrow grids by neighbour, (dx + 1) · 3 + dz + 1.</summary>
    public readonly byte[][] grids = [.. Enumerable.Range(0, 9).Select(_ => new byte[ChunkConfig.CELLS])];

    public readonly bool[] present = new bool[9];

    public byte[] light = [];

    /// <summary>What a job run in place threw; the pool sets <see cref="WorkerJob.Error"/> for the rest.</summary>
    public Exception? failedInPlace;

    public Exception? Failure => Error ?? failedInPlace;

    public static int Slot(int dx, int dz) => ((dx + 1) * 3) + dz + 1;

    /// <summary>Copies a neighbour's cells in as bytes; a wide grid's codes that do not fit a byte come out opaque.</summary>
    public void Copy(int dx, int dz, ChunkConfig? chunk)
    {
        var slot = Slot(dx, dz);
        present[slot] = chunk is not null;
        if (chunk is null)
        {
            return;
        }

        if (chunk.Cells.Narrow is { } narrow)
        {
            narrow.CopyTo(grids[slot], 0);
            return;
        }

        var wide = chunk.Cells.Wide!;
        var into = grids[slot];
        for (var i = 0; i < wide.Length; i++)
        {
            into[i] = CellStore.FitsNarrow(wide[i]) ? CellStore.ToNarrow(wide[i]) : byte.MaxValue;
        }
    }
}
