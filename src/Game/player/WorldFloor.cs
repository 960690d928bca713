using System.Numerics;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Where a player found below the world is put back: on top of the highest block of the column
/// it was in. Nothing stands under the bottom layer, so a player there would fall for ever.
/// </summary>
public static class WorldFloor
{
    /// <summary>Feet below y = 0 are under the bottom layer's top face (y = 0.5), with nothing to land on.</summary>
    public static bool IsBelow(Vector3 feet) => feet.Y < 0f;

    /// <summary>
    /// Feet on the highest solid block of the column under a position, keeping x and z; the top
    /// of the world when the column holds no block. The column's chunk is computed if it was not.
    /// </summary>
    public static Vector3 SurfaceAt(Map map, Vector3 position)
    {
        // A block fills the unit cube centred on its cell.
        var x = (int)MathF.Floor(position.X + 0.5f);
        var z = (int)MathF.Floor(position.Z + 0.5f);
        map.calcChunk(FloorDiv(x), FloorDiv(z));
        for (var y = Map.CHUNK_HEIGHT - 1; y >= 0; y--)
        {
            if (map.getBlock(x, y, z) >= 0)
            {
                return new Vector3(position.X, y + 0.5f, position.Z);
            }
        }

        return new Vector3(position.X, Map.CHUNK_HEIGHT, position.Z);
    }

    private static int FloorDiv(int v) => (int)Math.Floor(v / (double)Map.CHUNK_SIZE);
}
