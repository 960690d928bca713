namespace Cubestead.Engine;

/// <summary>
/// A copy of what meshing one group reads: its cubes and which cells of a box around them are
/// opaque. Made on the main thread, meshed on a worker, so the worker never reads live state.
/// Reused from job to job; it grows to the largest box it has held.
/// </summary>
public sealed class CubeSnapshot : IOpacity
{
    private CubeCell[] cubes = new CubeCell[1024];
    private bool[] opaque = [];
    private int[] seeThrough = [];
    private byte[] light = [];
    private int x0;
    private int y0;
    private int z0;
    private int sizeX;
    private int sizeY;
    private int sizeZ;

    public int CubeCount { get; private set; }

    public ReadOnlySpan<CubeCell> Cubes => cubes.AsSpan(0, CubeCount);

    /// <summary>Whether the mesh takes its corners' light from the cells around them or the face's own cell; kept across <see cref="Clear"/>.</summary>
    public bool SmoothLight { get; set; } = true;

    /// <summary>
    /// Set when the snapshot is of one column of the world grid, a section wide and deep, from
    /// y = 0 up to this height, with a box one cell wider all round: every cell of the column under
    /// the box is solid and every one above it clear. The mesh then tells how each section of the
    /// column links its faces. 0 otherwise; <see cref="Clear"/> sets it back.
    /// </summary>
    public int ColumnHeight { get; set; }

    /// <summary>Empties the snapshot: no cubes and an empty box.</summary>
    public void Clear()
    {
        CubeCount = 0;
        sizeX = sizeY = sizeZ = 0;
        ColumnHeight = 0;
    }

    /// <summary>The column's lowest section, when the snapshot is of a column whose box sits on the section grid.</summary>
    internal CubeSection? ColumnBase =>
        ColumnHeight > 0 && sizeX == CubeSection.Size + 2 && sizeZ == CubeSection.Size + 2
        && ((x0 + 1) & (CubeSection.Size - 1)) == 0 && ((z0 + 1) & (CubeSection.Size - 1)) == 0
            ? CubeSection.OfCell(x0 + 1, 0, z0 + 1)
            : null;

    /// <summary>Whether a cell of the column is clear: by the box within it, solid under it, clear over it.</summary>
    internal bool IsClearInColumn(int x, int y, int z) => y >= y0 && (y >= y0 + sizeY || !IsOpaque(x, y, z));

    internal int BoxBottom => y0;

    internal int BoxTop => y0 + sizeY;

    /// <summary>
    /// Makes room for a box of this many cells at once, so that a later, larger box does not
    /// grow the buffers in the middle of play.
    /// </summary>
    public void Reserve(int cells)
    {
        if (opaque.Length < cells)
        {
            opaque = new bool[cells];
            seeThrough = new int[cells];
            light = new byte[cells];
        }
    }

    /// <summary>Sets the box of cells whose opacity and light the snapshot holds, all clear in full daylight at first; so are cells outside it.</summary>
    public void SetBox(int x, int y, int z, int width, int height, int depth)
    {
        x0 = x;
        y0 = y;
        z0 = z;
        sizeX = Math.Max(width, 0);
        sizeY = Math.Max(height, 0);
        sizeZ = Math.Max(depth, 0);
        var cells = sizeX * sizeY * sizeZ;
        if (opaque.Length < cells)
        {
            Reserve(cells);
        }
        else
        {
            Array.Clear(opaque, 0, cells);
            Array.Clear(seeThrough, 0, cells);
        }

        light.AsSpan(0, cells).Fill(0xF0);
    }

    public void AddCube(CubeCell cube)
    {
        if (CubeCount == cubes.Length)
        {
            Array.Resize(ref cubes, cubes.Length * 2);
        }

        cubes[CubeCount++] = cube;
    }

    /// <summary>Marks a cell of the box opaque; cells outside the box are ignored.</summary>
    public void SetOpaque(int x, int y, int z)
    {
        if (Index(x, y, z) is var i and >= 0)
        {
            opaque[i] = true;
        }
    }

    /// <summary>Marks a cell of the box as holding a see-through cube of a look; cells outside the box are ignored.</summary>
    public void SetSeeThrough(int x, int y, int z, int look)
    {
        if (Index(x, y, z) is var i and >= 0)
        {
            seeThrough[i] = look + 1;
        }
    }

    /// <summary>Sets a cell's light, as <see cref="LightAt"/> gives it; cells outside the box are ignored.</summary>
    public void SetLight(int x, int y, int z, byte packed)
    {
        if (Index(x, y, z) is var i and >= 0)
        {
            light[i] = packed;
        }
    }

    public bool IsOpaque(int x, int y, int z) => Index(x, y, z) is var i and >= 0 && opaque[i];

    public int LightAt(int x, int y, int z) => Index(x, y, z) is var i and >= 0 ? light[i] : 0xF0;

    public int SeeThroughAt(int x, int y, int z) => Index(x, y, z) is var i and >= 0 ? seeThrough[i] - 1 : -1;

    /// <summary>
    /// The cells of the box in one column from <paramref name="fromY"/> up to <paramref name="toY"/>,
    /// to fill in one go; the part outside the box is left out.
    /// </summary>
    public CubeColumn Column(int x, int z, int fromY, int toY)
    {
        var dx = x - x0;
        var dz = z - z0;
        var from = Math.Max(fromY, y0);
        var to = Math.Min(toY, y0 + sizeY - 1);
        if ((uint)dx >= (uint)sizeX || (uint)dz >= (uint)sizeZ || to < from)
        {
            return new CubeColumn(from, [], [], []);
        }

        var start = Index(x, from, z);
        var count = to - from + 1;
        return new CubeColumn(from, opaque.AsSpan(start, count), seeThrough.AsSpan(start, count), light.AsSpan(start, count));
    }

    // A column's cells lie next to each other, so that one is copied in a single run.
    private int Index(int x, int y, int z)
    {
        var dx = x - x0;
        var dy = y - y0;
        var dz = z - z0;
        return (uint)dx < (uint)sizeX && (uint)dy < (uint)sizeY && (uint)dz < (uint)sizeZ ? (((dx * sizeZ) + dz) * sizeY) + dy : -1;
    }
}

/// <summary>One column of a snapshot's box, from <see cref="Bottom"/> up, as <see cref="CubeSnapshot.Column"/> hands it out; cells are counted from the bottom.</summary>
public readonly ref struct CubeColumn
{
    private readonly Span<bool> opaque;
    private readonly Span<int> seeThrough;
    private readonly Span<byte> light;

    public CubeColumn(int bottom, Span<bool> opaque, Span<int> seeThrough, Span<byte> light)
    {
        Bottom = bottom;
        this.opaque = opaque;
        this.seeThrough = seeThrough;
        this.light = light;
    }

    /// <summary>The y of the column's first cell.</summary>
    public int Bottom { get; }

    public int Height => opaque.Length;

    public void SetOpaque(int cell) => opaque[cell] = true;

    public void SetSeeThrough(int cell, int look) => seeThrough[cell] = look + 1;

    public void SetLight(int cell, byte packed) => light[cell] = packed;
}
