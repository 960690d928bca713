namespace Cubestead.Engine;

/// <summary>
/// The surface of one far tile: <see cref="Cells"/> × <see cref="Cells"/> cells of
/// <see cref="Step"/> × <see cref="Step"/> block columns each, every cell standing as one merged
/// column up to its highest solid cell. Cell (i, j) covers the columns from
/// (<see cref="OriginX"/> + i · step, <see cref="OriginZ"/> + j · step); entries are indexed i · Cells + j.
/// </summary>
public sealed class FarColumns
{
    public const int Cells = 16;

    /// <summary>No solid cell in the column at all.</summary>
    public const int Empty = -1;

    public int Step { get; set; } = 1;

    public int OriginX { get; set; }

    public int OriginZ { get; set; }

    /// <summary>The y of the cell's highest solid cell, or <see cref="Empty"/>.</summary>
    public int[] Top { get; } = new int[Cells * Cells];

    /// <summary>The look of that highest cell: its top, and the upper block of its sides.</summary>
    public int[] TopLook { get; } = new int[Cells * Cells];

    /// <summary>The look of the cell below it, for the rest of the sides.</summary>
    public int[] BodyLook { get; } = new int[Cells * Cells];

    public static int Index(int i, int j) => (i * Cells) + j;
}
