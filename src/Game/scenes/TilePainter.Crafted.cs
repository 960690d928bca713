using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>The patterns of the building blocks: dressed and polished stone, shelves, birch and tinted glass.</summary>
internal static partial class TilePainter
{
    private static readonly (byte R, byte G, byte B) MossGreen = (82, 118, 50);
    private static readonly (byte R, byte G, byte B) BirchDash = (52, 46, 40);
    private static readonly (byte R, byte G, byte B) ShelfShadow = (40, 30, 22);

    private static readonly (byte R, byte G, byte B)[] Spines =
    [
        (140, 44, 40), (48, 82, 138), (62, 108, 54), (170, 134, 62), (98, 54, 112), (44, 44, 48), (150, 90, 50),
    ];

    private static void MossyCobbles(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        Cobbles(atlas, tile, colour, spread, seed);
        Moss(atlas, tile, seed + 1);
    }

    /// <summary>Blocks of eight by eight pixels, the second row shifted by half a block, with dark joints and a light upper edge.</summary>
    private static void DressedBlocks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            var row = y / 8;
            var offset = row % 2 == 0 ? 0 : 4;
            for (var x = 0; x < Size; x++)
            {
                var across = (x + offset) % 8;
                var block = ((x + offset) / 8) % 2;
                var shift = ((int)(Hash(row, block, seed) % 13u) - 6) + Grain(x, y, seed + 1, spread);
                if (y % 8 == 7 || across == 7)
                {
                    shift = -44;
                }
                else if (y % 8 == 0 || across == 0)
                {
                    shift += 14;
                }

                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>Patches of moss over what is painted, thicker in some places than others.</summary>
    private static void Moss(CubeAtlas atlas, int tile, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var patch = Hash(x / 4, y / 4, seed) % 5u < 2u;
                var fringe = Hash(x, y, seed + 1) % 7u == 0u;
                if ((patch && Hash(x, y, seed + 2) % 4u != 0u) || fringe)
                {
                    var shift = Grain(x, y, seed + 3, 16);
                    Set(atlas, tile, x, y, MossGreen, shift, shift, shift / 2);
                }
            }
        }
    }

    /// <summary>A fine face inside a rim lit from above: light on the top and left edges, shadow on the others.</summary>
    private static void Smooth(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var shift = Grain(x, y, seed, spread) + Bevel(x, y, 0, Size - 1);
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>Two slabs, one above the other, each with its own bevel and a faint sheen.</summary>
    private static void Polished(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            var top = y < 8 ? 0 : 8;
            for (var x = 0; x < Size; x++)
            {
                var sheen = x + (y - top) is >= 9 and <= 10 ? 10 : 0;
                var shift = Grain(x, y, seed, spread) + Bevel(x, y, top, top + 7) + sheen;
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    private static int Bevel(int x, int y, int top, int bottom) =>
        y == top || x == 0 ? 18 : y == bottom || x == Size - 1 ? -26 : 0;

    /// <summary>Two shelves of books between boards: spines of a few colours and heights, a shadow above the shorter ones.</summary>
    private static void Books(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (y is 0 or 7 or 8 or 15 || x is 0 or 15)
                {
                    var board = Grain(x / 3, y, seed, spread) + (y is 7 or 15 ? -24 : 0);
                    Set(atlas, tile, x, y, colour, board, board, board);
                    continue;
                }

                var shelf = y < 8 ? 0 : 1;
                var book = (x + (int)(Hash(shelf, 0, seed) % 3u)) / 2;
                var height = 4 + (int)(Hash(book, shelf, seed + 1) % 3u);
                var fromBottom = (shelf == 0 ? 6 : 14) - y;
                if (fromBottom >= height)
                {
                    Set(atlas, tile, x, y, ShelfShadow, 0, 0, 0);
                    continue;
                }

                var spine = Spines[Hash(book, shelf, seed + 2) % (uint)Spines.Length];
                var edge = (x + (int)(Hash(shelf, 0, seed) % 3u)) % 2 == 0 ? 10 : -8;
                var band = fromBottom == height - 2 ? 26 : 0;
                Set(atlas, tile, x, y, spine, edge + band, edge + band, edge + band);
            }
        }
    }

    /// <summary>Pale bark with short dark dashes across the trunk, a few to a row.</summary>
    private static void BirchBark(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var shift = Grain(x / 2, y, seed, spread);
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }

            if (Hash(0, y, seed + 1) % 3u != 0u)
            {
                continue;
            }

            var start = (int)(Hash(1, y, seed + 2) % (uint)Size);
            var length = 2 + (int)(Hash(2, y, seed + 3) % 4u);
            for (var i = 0; i < length; i++)
            {
                Set(atlas, tile, (start + i) % Size, y, BirchDash, 0, 0, 0);
            }
        }
    }

    /// <summary>Tinted glass that needs no sorting: a frame and a quarter of the pixels in the tint, the rest clear.</summary>
    private static void StainedPane(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var edge = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                if (edge)
                {
                    var shift = (int)(Hash(x, y, seed) % 15u) - 30;
                    Set(atlas, tile, x, y, colour, shift, shift, shift);
                }
                else if ((x + (2 * y)) % 4 == 0)
                {
                    var shift = (int)(Hash(x, y, seed + 1) % 11u) - 5;
                    Set(atlas, tile, x, y, colour, shift, shift, shift);
                }
                else
                {
                    atlas.SetPixel(tile, x, y, colour.R, colour.G, colour.B, 0);
                }
            }
        }
    }
}
