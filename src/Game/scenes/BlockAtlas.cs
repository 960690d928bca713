using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Scenes;

/// <summary>
/// The block textures, painted at start-up so that no image files ship: one tile for every
/// distinct tile look of the block types, and one cube look per block code, in code order, so
/// that look numbers are the block codes; any other code draws as the placeholder tile.
/// </summary>
public static class BlockAtlas
{
    public static CubeAtlas Build() => Build(BlockKinds.All);

    public static CubeAtlas Build(IReadOnlyList<BlockKind> kinds)
    {
        var tiles = new List<TileLook>();
        foreach (var kind in kinds)
        {
            foreach (var look in new[] { kind.Top, kind.Side, kind.Bottom })
            {
                if (!tiles.Contains(look))
                {
                    tiles.Add(look);
                }
            }
        }

        // One tile more: the placeholder, for a block code that has no look of its own.
        var atlas = new CubeAtlas(tiles.Count + 1);
        for (var tile = 0; tile < tiles.Count; tile++)
        {
            TilePainter.Paint(atlas, tile, tiles[tile]);
        }

        PaintPlaceholder(atlas, tiles.Count);
        atlas.PlaceholderTile = tiles.Count;

        foreach (var kind in kinds)
        {
            var look = atlas.AddLook(tiles.IndexOf(kind.Top), tiles.IndexOf(kind.Side), tiles.IndexOf(kind.Bottom));
            if (kind.Shape == BlockShape.Cross)
            {
                atlas.SetCross(look);
                // Plants, not torches: a torch far off still marks a lit place.
                if (kind.OnGround)
                {
                    atlas.SetDetail(look);
                }
            }

            if (kind.Body == BlockBody.Liquid)
            {
                atlas.SetTranslucent(look);
            }

            if (kind.Foliage)
            {
                atlas.SetFoliage(look);
            }
        }

        return atlas;
    }

    /// <summary>A loud checkerboard of magenta and black that no real block resembles.</summary>
    private static void PaintPlaceholder(CubeAtlas atlas, int tile)
    {
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                var magenta = ((x / 4) + (y / 4)) % 2 == 0;
                atlas.SetPixel(tile, x, y, magenta ? (byte)255 : (byte)0, 0, magenta ? (byte)220 : (byte)0);
            }
        }
    }
}
