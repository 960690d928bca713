using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Scenes;

/// <summary>
/// The block textures, painted at start-up so that no image files ship: one tile for every
/// distinct tile look of the block types, and one cube look per block code, in code order, so
/// that look numbers are the block codes.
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

        var atlas = new CubeAtlas(tiles.Count);
        for (var tile = 0; tile < tiles.Count; tile++)
        {
            TilePainter.Paint(atlas, tile, tiles[tile]);
        }

        foreach (var kind in kinds)
        {
            atlas.AddLook(tiles.IndexOf(kind.Top), tiles.IndexOf(kind.Side), tiles.IndexOf(kind.Bottom));
        }

        return atlas;
    }
}
