namespace Cubestead.World;

/// <summary>
/// Integer hashes of world positions and the seed: the placement of trees, plants, ores and
/// cave openings is a pure function of where a thing is, so every chunk agrees on it.
/// </summary>
internal static class NaturalHash
{
    public static uint Of(int seed, int x, int y, int z, int salt)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = Mix(h);
            h ^= (uint)y * 0xC2B2AE3Du;
            h = Mix(h);
            h ^= (uint)z * 0x27D4EB2Fu;
            h = Mix(h);
            h ^= (uint)salt * 0x165667B1u;
            return Mix(h);
        }
    }

    /// <summary>A value in [0, 1) from the hash.</summary>
    public static float Unit(int seed, int x, int y, int z, int salt) => (Of(seed, x, y, z, salt) >> 8) * (1f / (1 << 24));

    /// <summary>The seed's bits as an integer, so worlds of different seeds place things differently.</summary>
    public static int SeedBits(float seed) => BitConverter.SingleToInt32Bits(seed);

    private static uint Mix(uint h)
    {
        unchecked
        {
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }
}
