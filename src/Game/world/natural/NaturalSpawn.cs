using System.Numerics;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>Where a natural world's player first stands: over the land column nearest the origin, never over the sea.</summary>
public static class NaturalSpawn
{
    /// <summary>How far the search reaches on each axis before it gives up and takes the origin.</summary>
    public const int Farthest = 128;

    /// <summary>High over the first dry column met on square rings around (0, 0); over the origin when none lies within reach.</summary>
    public static Vector3 FirstPosition(Noise noise)
    {
        for (var ring = 0; ring <= Farthest; ring++)
        {
            for (var i = -ring; i <= ring; i++)
            {
                // The four sides of the ring, each corner visited once.
                if (Dry(noise, i, -ring) is { } a)
                {
                    return a;
                }

                if (Dry(noise, i, ring) is { } b)
                {
                    return b;
                }

                if (i > -ring && i < ring && Dry(noise, -ring, i) is { } c)
                {
                    return c;
                }

                if (i > -ring && i < ring && Dry(noise, ring, i) is { } d)
                {
                    return d;
                }
            }
        }

        return new Vector3(0f, Map.CHUNK_HEIGHT, 0f);
    }

    private static Vector3? Dry(Noise noise, int x, int z) =>
        NaturalRules.UnderSea(noise, x, z) ? null : new Vector3(x + 0.5f, Map.CHUNK_HEIGHT, z + 0.5f);
}
