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

    public FarSampler(Noise noise, WorldType type = WorldType.Classic)
    {
        Noise = noise;
        Type = type;
        seedBits = NaturalHash.SeedBits(noise.seed);
    }

    public Noise Noise { get; }

    public WorldType Type { get; }

    private readonly int seedBits;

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
        var terrain = Type == WorldType.Natural ? NaturalBase(x, z) : ClassicBase(x, z);
        var edits = byColumn.GetValueOrDefault((x, z));
        var top = terrain.Top;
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

        var topCode = CellAt(edits, top, terrain);
        var below = top > 0 ? CellAt(edits, top - 1, terrain) : topCode;
        return (top, topCode, below == (int)BlockType.Air ? topCode : below);
    }

    private FarBase ClassicBase(int x, int z)
    {
        Noise.Column(x, z, out var h, out var s, out var g);
        return new FarBase(TerrainColumns.FirstAtOrAbove(h) - 1, h, s, g, default, 0, 0, 0);
    }

    // The sea stands as its flat surface; a tree as a leafy crown over its patch, as high as one grows.
    private FarBase NaturalBase(int x, int z)
    {
        var column = NaturalRules.Column(Noise, x, z);
        var top = Math.Max(column.Top, NaturalRules.SeaLevel);
        var crown = NaturalTrees.CrownOver(column, seedBits, x, z);
        return new FarBase(crown > top ? crown : top, 0f, 0f, 0f, column, crown, x, z);
    }

    private int CellAt(List<FarEdit>? edits, int y, FarBase terrain) =>
        CodeAt(edits, y) is var code && code != NoEdit ? code : BaseCell(terrain, y);

    private int BaseCell(FarBase terrain, int y)
    {
        if (Type != WorldType.Natural)
        {
            return TerrainColumns.Cell(y, terrain.H, terrain.S, terrain.G);
        }

        if (terrain.Crown > 0 && y > terrain.Natural.Top && y <= terrain.Crown)
        {
            return (int)(NaturalRules.Growth(terrain.Natural.Climate).Tree == BlockType.ConiferLog ? BlockType.ConiferLeaves : BlockType.Leaves);
        }

        return (int)NaturalRules.Cell(terrain.Natural, y, seedBits, terrain.X, terrain.Z);
    }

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

/// <summary>A column's terrain before the journal: its top and what its cells are made from.</summary>
internal readonly record struct FarBase(int Top, float H, float S, float G, NaturalColumn Natural, int Crown, int X, int Z);
