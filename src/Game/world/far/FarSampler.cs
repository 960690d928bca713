using Cubestead.Engine;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>
/// A far tile's columns from the terrain's own noise and cell rules with the journal applied: each
/// cell stands as high as the highest solid cell of the column at its centre, and as high as any
/// edited column inside it that rises above that, so a built tower stays in view. At level 0 every
/// cell is one column, exactly as a loaded chunk holds it. One instance per thread.
/// </summary>
internal sealed class FarSampler
{
    private const int N = FarColumns.Cells;

    // A cell the journal says nothing about.
    private const int NoEdit = int.MinValue;

    private readonly Dictionary<(int x, int z), List<FarEdit>> byColumn = [];
    private readonly Stack<List<FarEdit>> spareLists = new();

    public FarSampler(Noise noise) => Noise = noise;

    public Noise Noise { get; }

    public void Fill(FarTileKey key, IReadOnlyList<FarEdit> edits, FarColumns into)
    {
        var step = key.Step;
        into.Step = step;
        into.OriginX = key.MinX;
        into.OriginZ = key.MinZ;
        GroupByColumn(edits);
        for (var i = 0; i < N; i++)
        {
            for (var j = 0; j < N; j++)
            {
                var x = key.MinX + (i * step) + (step / 2);
                var z = key.MinZ + (j * step) + (step / 2);
                var (top, topLook, bodyLook) = Column(x, z);
                var at = FarColumns.Index(i, j);
                into.Top[at] = top;
                into.TopLook[at] = topLook;
                into.BodyLook[at] = bodyLook;
            }
        }

        // Edited columns off the sampled ones raise their cell, never lower it.
        RaiseByEdits(key, into);
        Quantise(key, into);
    }

    /// <summary>Coarse cells stand on heights in whole steps of a quarter of their width, so that more neighbours match and merge; at that distance the difference is under a pixel or two.</summary>
    private static void Quantise(FarTileKey key, FarColumns into)
    {
        var quantum = key.Step / 4;
        if (quantum < 2)
        {
            return;
        }

        for (var i = 0; i < into.Top.Length; i++)
        {
            if (into.Top[i] != FarColumns.Empty)
            {
                into.Top[i] -= into.Top[i] % quantum;
            }
        }
    }

    private void RaiseByEdits(FarTileKey key, FarColumns into)
    {
        var step = key.Step;
        foreach (var (column, _) in byColumn)
        {
            var at = FarColumns.Index((column.x - key.MinX) / step, (column.z - key.MinZ) / step);
            var (top, topLook, bodyLook) = Column(column.x, column.z);
            if (top > into.Top[at])
            {
                into.Top[at] = top;
                into.TopLook[at] = topLook;
                into.BodyLook[at] = bodyLook;
            }
        }
    }

    /// <summary>The highest solid cell of one column and the looks of it and the cell below; Empty when the column holds none.</summary>
    public (int Top, int TopLook, int BodyLook) Column(int x, int z)
    {
        Noise.Column(x, z, out var h, out var s, out var g);
        var edits = byColumn.GetValueOrDefault((x, z));
        var top = TerrainColumns.FirstAtOrAbove(h) - 1;
        // Air in the journal digs the terrain's top down; a solid record anywhere above it raises it.
        while (top >= 0 && CodeAt(edits, top) == (int)BlockType.Air)
        {
            top--;
        }

        if (edits is not null)
        {
            foreach (var edit in edits)
            {
                if (edit.Code != (int)BlockType.Air && edit.Y > top)
                {
                    top = edit.Y;
                }
            }
        }

        if (top < 0)
        {
            return (FarColumns.Empty, 0, 0);
        }

        var topCode = CellAt(edits, top, h, s, g);
        var below = top > 0 ? CellAt(edits, top - 1, h, s, g) : topCode;
        return (top, topCode, below == (int)BlockType.Air ? topCode : below);
    }

    private static int CellAt(List<FarEdit>? edits, int y, float h, float s, float g) =>
        CodeAt(edits, y) is var code && code != NoEdit ? code : TerrainColumns.Cell(y, h, s, g);

    private static int CodeAt(List<FarEdit>? edits, int y)
    {
        if (edits is null)
        {
            return NoEdit;
        }

        foreach (var edit in edits)
        {
            if (edit.Y == y)
            {
                return edit.Code;
            }
        }

        return NoEdit;
    }

    private void GroupByColumn(IReadOnlyList<FarEdit> edits)
    {
        foreach (var list in byColumn.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }

        byColumn.Clear();
        foreach (var edit in edits)
        {
            if (!byColumn.TryGetValue((edit.X, edit.Z), out var list))
            {
                list = spareLists.TryPop(out var spare) ? spare : [];
                byColumn.Add((edit.X, edit.Z), list);
            }

            list.Add(edit);
        }
    }
}
