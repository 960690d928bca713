using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>The painters of natural ground, water, growth and ore.</summary>
internal static partial class TilePainter
{
    private static readonly (byte R, byte G, byte B) Stem = (58, 120, 40);
    private static readonly (byte R, byte G, byte B) Rock = (128, 128, 130);

    /// <summary>Leaves in clumps of a few shades, with about one pixel in five left clear to see through.</summary>
    private static void LeafCluster(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Holes come in pairs of pixels so they read at a distance, not as noise.
                if (Hash(x / 2, y, seed + 3) % 5u == 0u)
                {
                    atlas.SetPixel(tile, x, y, colour.R, colour.G, colour.B, 0);
                    continue;
                }

                var clump = (int)(Hash(x / 3, y / 3, seed) % 3u) * 12;
                var shift = Grain(x, y, seed + 1, spread) - 12 + clump;
                Set(atlas, tile, x, y, colour, shift, shift + 4, shift);
            }
        }
    }

    /// <summary>Water: a slow wave of light bands across deep colour, tiling at the edges.</summary>
    private static void Ripples(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var wave = MathF.Sin((x + (2f * MathF.Sin(y * MathF.PI / 8f))) * MathF.PI / 4f);
                var shift = (int)(wave * 10f) + (Grain(x, y, seed, spread) / 2);
                Set(atlas, tile, x, y, colour, shift, shift, shift + 6);
            }
        }
    }

    /// <summary>Tall grass: blades from the bottom edge, leaning a little, darker at the root.</summary>
    private static void Blades(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        Clear(atlas, tile, colour);
        for (var blade = 0; blade < 7; blade++)
        {
            var root = 1 + (int)(Hash(blade, 0, seed) % (uint)(Size - 2));
            var height = 7 + (int)(Hash(blade, 1, seed) % 8u);
            var lean = (int)(Hash(blade, 2, seed) % 3u) - 1;
            for (var i = 0; i < height; i++)
            {
                var x = Math.Clamp(root + (lean * i / 5), 0, Size - 1);
                var y = Size - 1 - i;
                var shift = ((i * 3) - 18) + Grain(x, y, seed, spread / 2);
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>A flower: a green stem with two leaves and a round bloom of the main colour with a light heart.</summary>
    private static void Bloom(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        Clear(atlas, tile, colour);
        for (var y = 7; y < Size; y++)
        {
            Set(atlas, tile, 7, y, Stem, 0, 0, 0);
        }

        Set(atlas, tile, 6, 11, Stem, 10, 10, 10);
        Set(atlas, tile, 8, 12, Stem, 10, 10, 10);
        for (var y = 2; y <= 7; y++)
        {
            for (var x = 4; x <= 10; x++)
            {
                var dx = x - 7f;
                var dy = y - 4.5f;
                var d = (dx * dx) + (dy * dy);
                if (d <= 7.5f)
                {
                    var heart = d < 1.2f;
                    var shift = heart ? 60 : (int)(Hash(x, y, seed) % 21u) - 10;
                    Set(atlas, tile, x, y, colour, shift, shift, heart ? 0 : shift);
                }
            }
        }
    }

    /// <summary>Ore: grey stone grain with a few clusters of flecks in the ore's colour.</summary>
    private static void OreFlecks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        Speckle(atlas, tile, Rock, spread / 2, seed);
        Flecks(atlas, tile, Rock, seed + 1);
        for (var cluster = 0; cluster < 5; cluster++)
        {
            var cx = (int)(Hash(cluster, 0, seed) % (uint)(Size - 3)) + 1;
            var cy = (int)(Hash(cluster, 1, seed) % (uint)(Size - 3)) + 1;
            for (var i = 0; i < 4; i++)
            {
                var x = cx + (int)(Hash(cluster, i + 2, seed) % 3u) - 1;
                var y = cy + (int)(Hash(cluster, i + 7, seed) % 3u) - 1;
                var shift = (int)(Hash(x, y, seed + 2) % 31u) - 15;
                Set(atlas, tile, Math.Clamp(x, 0, Size - 1), Math.Clamp(y, 0, Size - 1), colour, shift, shift, shift);
            }
        }
    }

    /// <summary>Snow: fine bright grain with a few faint blue hollows.</summary>
    private static void SnowGrain(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var shift = Grain(x, y, seed, spread);
                var hollow = Hash(x / 2, y / 2, seed + 4) % 7u == 0u ? -14 : 0;
                Set(atlas, tile, x, y, colour, shift + hollow, shift + hollow, shift + (hollow / 3));
            }
        }
    }

    /// <summary>Gravel: pebbles of two or three pixels, each its own shade, with dark grit between.</summary>
    private static void Pebbles(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var pebble = Hash(x / 2, y / 2, seed);
                var grit = (x + (y / 2)) % 3 == 0 && Hash(x, y, seed + 1) % 2u == 0u;
                var shift = grit ? -40 : (int)(pebble % (uint)((4 * spread) + 1)) - (2 * spread) + (Grain(x, y, seed + 2, spread) / 3);
                var warm = (int)(pebble % 3u) * 4;
                Set(atlas, tile, x, y, colour, shift + warm, shift, shift - warm);
            }
        }
    }

    private static void Clear(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                atlas.SetPixel(tile, x, y, colour.R, colour.G, colour.B, 0);
            }
        }
    }
}
