using System.Numerics;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Where a player found below the world is put back: on top of the highest block of the column
/// it was in. Nothing stands under the bottom layer, so a player there would fall for ever.
/// </summary>
public static class WorldFloor
{
    /// <summary>How far, in columns, the nearest standing place is looked for when the column holds no block.</summary>
    public const int SEARCH_RADIUS = 8;

    /// <summary>Feet below y = 0 are under the bottom layer's top face (y = 0.5), with nothing to land on.</summary>
    public static bool IsBelow(Vector3 feet) => feet.Y < 0f;

    /// <summary>
    /// Feet on the highest solid block of the column under a position, keeping x and z. A column
    /// dug out to the bottom has no top: then the centre of the nearest column that has one, or
    /// the top of the world when none lies near. Chunks are computed where they were not.
    /// </summary>
    public static Vector3 SurfaceAt(Map map, Vector3 position)
    {
        // A block fills the unit cube centred on its cell.
        var x = WorldBorder.Cell(position.X);
        var z = WorldBorder.Cell(position.Z);
        if (Top(map, x, z) is { } top)
        {
            return new Vector3(position.X, top + 0.5f, position.Z);
        }

        // Ring by ring, so the place found is next to the hole the player fell through.
        for (var r = 1; r <= SEARCH_RADIUS; r++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                for (var dz = -r; dz <= r; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) == r && Top(map, x + dx, z + dz) is { } near)
                    {
                        return new Vector3(x + dx, near + 0.5f, z + dz);
                    }
                }
            }
        }

        return new Vector3(position.X, Map.CHUNK_HEIGHT, position.Z);
    }

    private static int? Top(Map map, int x, int z)
    {
        map.calcChunk(ChunkIndex(x), ChunkIndex(z));
        for (var y = Map.CHUNK_HEIGHT - 1; y >= 0; y--)
        {
            if (map.getBlock(x, y, z) >= 0)
            {
                return y;
            }
        }

        return null;
    }

    private static int ChunkIndex(int v) => (int)Math.Floor(v / (double)Map.CHUNK_SIZE);
}
