namespace Cubestead.Engine;

/// <summary>
/// The cloud layer's texture: a tiling grid of cells, each either cloud or sky, from a coarse
/// value noise so clouds come in blocky clumps with gaps of open sky between them.
/// </summary>
public static class CloudPattern
{
    /// <summary>Cells along each side; the pattern repeats after this many.</summary>
    public const int Size = 64;

    /// <summary>Share of the sky the clouds cover, roughly.</summary>
    public const float Cover = 0.42f;

    /// <summary>RGBA bytes, white, with alpha 0 for open sky and a soft opacity for cloud.</summary>
    public static byte[] Build(uint seed = 7u)
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Two octaves on the tiling lattice: clumps of about eight cells with ragged edges.
                var v = (0.7f * Smooth(x, y, 8, seed)) + (0.3f * Smooth(x, y, 4, seed + 1u));
                var at = ((y * Size) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = v > 1f - Cover ? (byte)220 : (byte)0;
            }
        }

        return pixels;
    }

    // Value noise on a lattice of the given spacing, wrapped so the pattern tiles.
    private static float Smooth(int x, int y, int spacing, uint seed)
    {
        var cells = Size / spacing;
        var gx = x / spacing;
        var gy = y / spacing;
        var fx = Fade((x % spacing) / (float)spacing);
        var fy = Fade((y % spacing) / (float)spacing);
        var a = Lattice(gx % cells, gy % cells, seed);
        var b = Lattice((gx + 1) % cells, gy % cells, seed);
        var c = Lattice(gx % cells, (gy + 1) % cells, seed);
        var d = Lattice((gx + 1) % cells, (gy + 1) % cells, seed);
        var top = a + ((b - a) * fx);
        var bottom = c + ((d - c) * fx);
        return top + ((bottom - top) * fy);
    }

    private static float Fade(float t) => t * t * (3f - (2f * t));

    private static float Lattice(int x, int y, uint seed)
    {
        unchecked
        {
            var h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + (seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFF) / 65535f;
        }
    }
}
