using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>
/// The block textures, painted at start-up from a small hash so that no image files ship:
/// stone, soil, grass (top, side with a grass fringe, soil below) and sand. Look numbers are
/// the block codes.
/// </summary>
public static class BlockAtlas
{
    private const int StoneTile = 0;
    private const int SoilTile = 1;
    private const int GrassTopTile = 2;
    private const int GrassSideTile = 3;
    private const int SandTile = 4;

    private static readonly (byte R, byte G, byte B) Stone = (125, 125, 128);
    private static readonly (byte R, byte G, byte B) Soil = (121, 85, 58);
    private static readonly (byte R, byte G, byte B) Grass = (92, 156, 56);
    private static readonly (byte R, byte G, byte B) Sand = (220, 206, 158);

    public static CubeAtlas Build()
    {
        var atlas = new CubeAtlas(5);
        Speckle(atlas, StoneTile, Stone, spread: 22, seed: 11);
        // A few dark flecks make stone read as stone rather than grey paint.
        Flecks(atlas, StoneTile, Stone, seed: 12);
        Speckle(atlas, SoilTile, Soil, spread: 18, seed: 21);
        Speckle(atlas, GrassTopTile, Grass, spread: 20, seed: 31);
        Speckle(atlas, GrassSideTile, Soil, spread: 18, seed: 21);
        Fringe(atlas, GrassSideTile, seed: 31);
        Speckle(atlas, SandTile, Sand, spread: 12, seed: 41);

        atlas.AddLook(StoneTile, StoneTile, StoneTile);
        atlas.AddLook(SoilTile, SoilTile, SoilTile);
        atlas.AddLook(GrassTopTile, GrassSideTile, SoilTile);
        atlas.AddLook(SandTile, SandTile, SandTile);
        return atlas;
    }

    private static void Speckle(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                // One brightness offset per pixel, with a little hue wobble, like coarse grain.
                var shift = (int)(Hash(x, y, seed) % (uint)((2 * spread) + 1)) - spread;
                var wobble = (int)(Hash(x, y, seed + 1) % 7u) - 3;
                atlas.SetPixel(tile, x, y, Clamp(colour.R + shift + wobble), Clamp(colour.G + shift), Clamp(colour.B + shift - wobble));
            }
        }
    }

    private static void Flecks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                if (Hash(x, y, seed) % 9u == 0u)
                {
                    atlas.SetPixel(tile, x, y, Clamp(colour.R - 38), Clamp(colour.G - 38), Clamp(colour.B - 36));
                }
            }
        }
    }

    /// <summary>Grass over the top rows of a side tile, hanging down unevenly from column to column.</summary>
    private static void Fringe(CubeAtlas atlas, int tile, int seed)
    {
        for (var x = 0; x < CubeAtlas.TileSize; x++)
        {
            var depth = 3 + (int)(Hash(x, 0, seed + 7) % 3u);
            for (var y = 0; y < depth; y++)
            {
                var shift = (int)(Hash(x, y, seed) % 41u) - 20;
                atlas.SetPixel(tile, x, y, Clamp(Grass.R + shift), Clamp(Grass.G + shift), Clamp(Grass.B + shift));
            }
        }
    }

    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + ((uint)seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}
