using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// The light of the loaded chunks that are drawn: a byte a cell (sky level in the high four bits,
/// block level in the low four), laid out as the chunk's grid. A chunk's light is computed afresh
/// from the chunks around it when its mesh first needs it; afterwards every edit changes only the
/// light it changes, across chunk borders. Chunks without light are dark walls to an edit's light.
/// </summary>
internal sealed class WorldLight(Map map)
{
    /// <summary>Light reaches 14 cells from its source: a box this much wider than a chunk sees every source of its light.</summary>
    private const int Reach = LightSpread.Full - 1;

    private const int Size = Map.CHUNK_SIZE;

    private readonly Dictionary<(int cx, int cz), Lit> lit = [];
    private readonly Stack<byte[]> spare = new();
    private readonly LightBox box = new();
    private readonly LightQueue taken = new();
    private readonly LightQueue refill = new();
    private Lit? last;

    /// <summary>Off, nothing is lit and meshes take full daylight everywhere.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The cells whose light the last edit changed, in world x and z; empty when none.</summary>
    public (int X0, int Z0, int X1, int Z1) Touched { get; private set; }

    public bool Has(int cx, int cz) => lit.ContainsKey((cx, cz));

    /// <summary>The chunk's light, computed now if it has none; null when light is off.</summary>
    public byte[]? Ensure(ChunkConfig chunk)
    {
        if (!Enabled)
        {
            return null;
        }

        if (lit.TryGetValue((chunk.cx, chunk.cz), out var known) && known.Chunk == chunk)
        {
            return known.Light;
        }

        var light = spare.TryPop(out var reused) ? reused : new byte[ChunkConfig.CELLS];
        Compute(chunk.cx, chunk.cz, light);
        lit[(chunk.cx, chunk.cz)] = new Lit(chunk, light);
        last = null;
        return light;
    }

    /// <summary>The light held for a chunk, or null.</summary>
    public byte[]? Of(int cx, int cz) => lit.TryGetValue((cx, cz), out var known) ? known.Light : null;

    public void Forget(int cx, int cz)
    {
        if (lit.Remove((cx, cz), out var gone))
        {
            spare.Push(gone.Light);
            last = null;
        }
    }

    /// <summary>The cell at the world position has changed: relights what it changes; false when its chunk holds no light.</summary>
    public bool Changed(int x, int y, int z)
    {
        Touched = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        if (!Enabled || Find(x >> 4, z >> 4) is null)
        {
            return false;
        }

        var volume = new Volume(this);
        LightSpread.Relight(ref volume, x, y, z, taken, refill);
        return true;
    }

    /// <summary>A cell's light as the mesher reads it; full daylight where no light is held.</summary>
    public byte At(int x, int y, int z)
    {
        if (y >= Map.CHUNK_HEIGHT)
        {
            return BlockLight.OpenSky;
        }

        if (y < 0)
        {
            return 0;
        }

        return Find(x >> 4, z >> 4) is { } chunk ? chunk.Light[Map.CellOf(chunk.Chunk, x, y, z)] : BlockLight.OpenSky;
    }

    // The chunk and its eight neighbours, as far as they are generated, copied into a box Reach
    // cells wider than the chunk; a neighbour not generated is open air.
    private void Compute(int cx, int cz, byte[] light)
    {
        var x0 = (cx * Size) - Reach;
        var z0 = (cz * Size) - Reach;
        var width = Size + (2 * Reach);
        var height = Math.Min(Map.CHUNK_HEIGHT, HighestBuilt(x0, z0, width) + LightSpread.Full + 1);
        box.Reset(x0, z0, width, height, width);
        for (var bx = 0; bx < width; bx++)
        {
            for (var bz = 0; bz < width; bz++)
            {
                if (ColumnOf(x0 + bx, z0 + bz, out var column) is { } cells)
                {
                    for (var y = 0; y < height; y++)
                    {
                        var code = cells.Get(column + (y * Size));
                        box.SetCell(bx, y, bz, BlockLight.Pass(code), BlockLight.Emission(code));
                    }
                }
            }
        }

        box.Solve();
        for (var lx = 0; lx < Size; lx++)
        {
            for (var lz = 0; lz < Size; lz++)
            {
                var column = ChunkConfig.CellIndex(lx, 0, lz);
                for (var y = 0; y < height; y++)
                {
                    light[column + (y * Size)] = box.Packed(lx + Reach, y, lz + Reach);
                }

                for (var y = height; y < Map.CHUNK_HEIGHT; y++)
                {
                    light[column + (y * Size)] = BlockLight.OpenSky;
                }
            }
        }
    }

    // The highest cell that is not air in the box's columns; above it all is open sky.
    private int HighestBuilt(int x0, int z0, int width)
    {
        var highest = -1;
        for (var x = x0; x < x0 + width; x++)
        {
            for (var z = z0; z < z0 + width; z++)
            {
                if (ColumnOf(x, z, out var column) is not { } cells)
                {
                    continue;
                }

                for (var y = Map.CHUNK_HEIGHT - 1; y > highest; y--)
                {
                    if (!BlockLight.IsAir(cells.Get(column + (y * Size))))
                    {
                        highest = y;
                        break;
                    }
                }
            }
        }

        return highest;
    }

    private CellStore? ColumnOf(int x, int z, out int column)
    {
        var cx = x >> 4;
        var cz = z >> 4;
        column = ChunkConfig.CellIndex(x - (cx * Size), 0, z - (cz * Size));
        return map.GeneratedAt(cx, cz)?.Cells;
    }

    private Lit? Find(int cx, int cz)
    {
        if (last is { } hit && hit.Chunk.cx == cx && hit.Chunk.cz == cz)
        {
            return hit;
        }

        last = lit.GetValueOrDefault((cx, cz));
        return last;
    }

    private void Touch(int x, int z)
    {
        var (x0, z0, x1, z1) = Touched;
        Touched = (Math.Min(x0, x), Math.Min(z0, z), Math.Max(x1, x), Math.Max(z1, z));
    }

    private sealed record Lit(ChunkConfig Chunk, byte[] Light);

    /// <summary>The lit chunks in world coordinates, as the light routines see them.</summary>
    private readonly struct Volume(WorldLight owner) : ILightVolume
    {
        public int Top => Map.CHUNK_HEIGHT;

        public int Pass(int x, int y, int z) =>
            (uint)y < Map.CHUNK_HEIGHT && owner.Find(x >> 4, z >> 4) is { } c ? BlockLight.Pass(c.Chunk.Cells.Get(Map.CellOf(c.Chunk, x, y, z))) : 0;

        public int Emission(int x, int y, int z) =>
            (uint)y < Map.CHUNK_HEIGHT && owner.Find(x >> 4, z >> 4) is { } c ? BlockLight.Emission(c.Chunk.Cells.Get(Map.CellOf(c.Chunk, x, y, z))) : 0;

        public int Level(LightChannel channel, int x, int y, int z)
        {
            if ((uint)y >= Map.CHUNK_HEIGHT || owner.Find(x >> 4, z >> 4) is not { } c)
            {
                return 0;
            }

            var packed = c.Light[Map.CellOf(c.Chunk, x, y, z)];
            return channel == LightChannel.Sky ? packed >> 4 : packed & 15;
        }

        public void SetLevel(LightChannel channel, int x, int y, int z, int level)
        {
            if ((uint)y >= Map.CHUNK_HEIGHT || owner.Find(x >> 4, z >> 4) is not { } c)
            {
                return;
            }

            var i = Map.CellOf(c.Chunk, x, y, z);
            c.Light[i] = channel == LightChannel.Sky ? (byte)((level << 4) | (c.Light[i] & 15)) : (byte)((c.Light[i] & 0xF0) | level);
            owner.Touch(x, z);
        }
    }
}
