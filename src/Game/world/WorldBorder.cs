using System.Numerics;

namespace Cubestead.World;

/// <summary>
/// The edge of the world on x and z. Past 2^24 a 32-bit float no longer holds every whole
/// number, so cells and the player's position would round onto their neighbours: the world
/// ends at the last whole cell below it, |x|, |z| ≤ 16,777,215, and every cell up to there is
/// editable. Chunk indices taken from a position stay within the chunks that hold those cells.
/// </summary>
public static class WorldBorder
{
    /// <summary>The outermost cell on each side, and the farthest the player's position goes.</summary>
    public const int LIMIT = (1 << 24) - 1;

    /// <summary>The chunk of the cell −<see cref="LIMIT"/>.</summary>
    public const int FIRST_CHUNK = -((LIMIT + 1) / Map.CHUNK_SIZE);

    /// <summary>The chunk of the cell <see cref="LIMIT"/>.</summary>
    public const int LAST_CHUNK = LIMIT / Map.CHUNK_SIZE;

    public static bool Contains(int x, int z) => Math.Abs((long)x) <= LIMIT && Math.Abs((long)z) <= LIMIT;

    /// <summary>Whether a position lies within the border on x and z; NaN does not.</summary>
    public static bool Contains(Vector3 p) => Math.Abs(p.X) <= LIMIT && Math.Abs(p.Z) <= LIMIT;

    /// <summary>The position with x and z brought onto the border's inside; y as it was.</summary>
    public static Vector3 Clamp(Vector3 p) => new(Clamp(p.X), p.Y, Clamp(p.Z));

    /// <summary>A coordinate within the border; NaN becomes 0, so no cast of it is undefined.</summary>
    public static float Clamp(float coordinate) => float.IsNaN(coordinate) ? 0f : Math.Clamp(coordinate, -LIMIT, LIMIT);

    /// <summary>The cell whose unit cube holds a coordinate (cells are centred on whole numbers), never beyond the border.</summary>
    public static int Cell(float coordinate) => (int)MathF.Floor(Clamp(coordinate) + 0.5f);

    /// <summary>The chunk index at or below a coordinate, never beyond the border's chunks.</summary>
    public static int ChunkFloor(float coordinate) => ToChunk(MathF.Floor(Clamp(coordinate) / Map.CHUNK_SIZE));

    /// <summary>The chunk index at or above a coordinate, never beyond the border's chunks.</summary>
    public static int ChunkCeiling(float coordinate) => ToChunk(MathF.Ceiling(Clamp(coordinate) / Map.CHUNK_SIZE));

    /// <summary>Refuses a cell beyond the border, as the height check refuses one above the world.</summary>
    internal static void Check(int x, int z)
    {
        if (Math.Abs((long)x) > LIMIT)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, "block x lies from -16777215 to 16777215");
        }

        if (Math.Abs((long)z) > LIMIT)
        {
            throw new ArgumentOutOfRangeException(nameof(z), z, "block z lies from -16777215 to 16777215");
        }
    }

    // The clamped quotient is a whole float well inside int, so the cast is exact.
    private static int ToChunk(float index) => Math.Clamp((int)index, FIRST_CHUNK, LAST_CHUNK);
}
