namespace Cubestead.Engine;

/// <summary>
/// Light computed afresh in a box of cells: the caller fills each cell's pass and emission, then
/// <see cref="Solve"/> gives every cell its sky and block level. Cells outside the box are dark
/// walls, so a box wider than the reach of light (14 cells) around a region is exact inside that
/// region. Reused from fill to fill; safe on a worker thread when one thread owns it.
/// </summary>
public sealed class LightBox
{
    private readonly LightQueue queue = new();
    private readonly LightQueue refill = new();
    private byte[] pass = [];
    private byte[] emission = [];
    private byte[] sky = [];
    private byte[] block = [];
    private int[] floors = [];

    public int X0 { get; private set; }

    public int Z0 { get; private set; }

    public int SizeX { get; private set; }

    /// <summary>Height of the box from y 0; every cell at or above it is open sky.</summary>
    public int Height { get; private set; }

    public int SizeZ { get; private set; }

    /// <summary>Sets the box, every cell clear air giving no light.</summary>
    public void Reset(int x0, int z0, int sizeX, int height, int sizeZ)
    {
        X0 = x0;
        Z0 = z0;
        SizeX = sizeX;
        Height = height;
        SizeZ = sizeZ;
        var cells = sizeX * height * sizeZ;
        if (pass.Length < cells)
        {
            pass = new byte[cells];
            emission = new byte[cells];
            sky = new byte[cells];
            block = new byte[cells];
        }

        if (floors.Length < sizeX * sizeZ)
        {
            floors = new int[sizeX * sizeZ];
        }

        pass.AsSpan(0, cells).Fill(1);
        emission.AsSpan(0, cells).Clear();
    }

    /// <summary>Sets a cell by box coordinates: its pass (0 opaque, else 1 plus loss) and the light it gives.</summary>
    public void SetCell(int bx, int y, int bz, int cellPass, int cellEmission)
    {
        var i = Index(bx, y, bz);
        pass[i] = (byte)cellPass;
        emission[i] = (byte)cellEmission;
    }

    /// <summary>
    /// Sets a run of cells along z from keys (a grid's bytes, say) that index tables of pass and
    /// emission, so a caller copies a row without a call a cell.
    /// </summary>
    public void SetRow(int bx, int y, int bz, ReadOnlySpan<byte> keys, ReadOnlySpan<byte> passOf, ReadOnlySpan<byte> emissionOf)
    {
        var at = Index(bx, y, bz);
        var passes = pass.AsSpan(at, keys.Length);
        var emissions = emission.AsSpan(at, keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            passes[i] = passOf[keys[i]];
            emissions[i] = emissionOf[keys[i]];
        }
    }

    /// <summary>The sky level in the high four bits, the block level in the low four, by box coordinates.</summary>
    public byte Packed(int bx, int y, int bz)
    {
        var i = Index(bx, y, bz);
        return (byte)((sky[i] << 4) | block[i]);
    }

    public int Level(LightChannel channel, int bx, int y, int bz) => new Volume(this).Level(channel, bx, y, bz);

    /// <summary>After <see cref="SetCell"/> changed one cell of a solved box: changes only the light that the change changes.</summary>
    public void Relight(int bx, int y, int bz)
    {
        var volume = new Volume(this);
        LightSpread.Relight(ref volume, bx, y, bz, queue, refill);
    }

    public void Solve()
    {
        var cells = SizeX * Height * SizeZ;
        sky.AsSpan(0, cells).Clear();
        block.AsSpan(0, cells).Clear();
        var volume = new Volume(this);
        FillColumns();
        queue.Clear();
        QueueSkyEdges();
        LightSpread.Spread(ref volume, LightChannel.Sky, queue);

        queue.Clear();
        for (var i = 0; i < cells; i++)
        {
            if (emission[i] > 0)
            {
                block[i] = emission[i];
                var bz = i % SizeZ;
                var y = i / SizeZ % Height;
                var bx = i / SizeZ / Height;
                queue.Enqueue(bx, y, bz, 0);
            }
        }

        LightSpread.Spread(ref volume, LightChannel.Block, queue);
    }

    // Full sky straight down every column through clear cells; the floor is the lowest cell so lit.
    private void FillColumns()
    {
        for (var bx = 0; bx < SizeX; bx++)
        {
            for (var bz = 0; bz < SizeZ; bz++)
            {
                var y = Height - 1;
                var i = Index(bx, y, bz);
                for (; y >= 0 && pass[i] == 1; y--, i -= SizeZ)
                {
                    sky[i] = LightSpread.Full;
                }

                floors[(bx * SizeZ) + bz] = y + 1;
            }
        }
    }

    // Sideways and below, light spreads only where a column's full light stands beside a cell that
    // lacks it: from the floor down, and beside a neighbour whose floor lies higher.
    private void QueueSkyEdges()
    {
        for (var bx = 0; bx < SizeX; bx++)
        {
            for (var bz = 0; bz < SizeZ; bz++)
            {
                var floor = floors[(bx * SizeZ) + bz];
                if (floor >= Height)
                {
                    continue;
                }

                var highest = floor + 1;
                highest = Math.Max(highest, Floor(bx + 1, bz));
                highest = Math.Max(highest, Floor(bx - 1, bz));
                highest = Math.Max(highest, Floor(bx, bz + 1));
                highest = Math.Max(highest, Floor(bx, bz - 1));
                for (var y = floor; y < Math.Min(highest, Height); y++)
                {
                    queue.Enqueue(bx, y, bz, 0);
                }
            }
        }
    }

    private int Floor(int bx, int bz) => (uint)bx < (uint)SizeX && (uint)bz < (uint)SizeZ ? floors[(bx * SizeZ) + bz] : 0;

    private int Index(int bx, int y, int bz) => (((bx * Height) + y) * SizeZ) + bz;

    private int IndexOrNone(int bx, int y, int bz) =>
        (uint)bx < (uint)SizeX && (uint)y < (uint)Height && (uint)bz < (uint)SizeZ ? Index(bx, y, bz) : -1;

    /// <summary>The box in box coordinates, as the light routines see it.</summary>
    private readonly struct Volume(LightBox box) : ILightVolume
    {
        public int Top => box.Height;

        public int Pass(int x, int y, int z) => box.IndexOrNone(x, y, z) is var i and >= 0 ? box.pass[i] : 0;

        public int Emission(int x, int y, int z) => box.IndexOrNone(x, y, z) is var i and >= 0 ? box.emission[i] : 0;

        public int Level(LightChannel channel, int x, int y, int z) =>
            box.IndexOrNone(x, y, z) is var i and >= 0 ? (channel == LightChannel.Sky ? box.sky[i] : box.block[i]) : 0;

        public void SetLevel(LightChannel channel, int x, int y, int z, int level)
        {
            if (box.IndexOrNone(x, y, z) is var i and >= 0)
            {
                (channel == LightChannel.Sky ? box.sky : box.block)[i] = (byte)level;
            }
        }
    }
}
