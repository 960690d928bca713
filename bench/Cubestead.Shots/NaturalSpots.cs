using System.Numerics;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Shots;

/// <summary>
/// Places for the shots of a natural world: the nearest country of a climate, a snowy peak seen
/// from beside it, and a cave under the spawn seen from inside. Each moves the player there and
/// turns the eye.
/// </summary>
internal static class NaturalSpots
{
    private const int Farthest = 1200;
    private const int SearchStep = 8;

    /// <summary>Stands a few blocks over the nearest ground of the climate (well inside it), looking across it.</summary>
    public static void Country(Player player, Map map, Climate climate, float above, float pitch)
    {
        var (x, z) = Nearest(player, map, c => c.Climate == climate && !c.Shore, inset: 24);
        var top = NaturalRules.Column(map.sNoise, x, z).Top;
        player.Transform.Position = new Vector3(x + 0.5f, top + above, z + 0.5f);
        player.Look(new Vector3(pitch, 45f, 0f));
    }

    /// <summary>The nearest snow-capped peak, seen from 40 blocks south of it at its own height.</summary>
    public static void Peak(Player player, Map map)
    {
        var (x, z) = Nearest(player, map, c => c.Top >= NaturalRules.SnowCapFrom, inset: 0);
        var top = NaturalRules.Column(map.sNoise, x, z).Top;
        player.Transform.Position = new Vector3(x + 0.5f, top + 2f, z - 40f);
        player.Look(new Vector3(8f, 0f, 0f));
    }

    /// <summary>Inside the widest open cave cell within the loaded chunks around the player, looking along the longest run of air.</summary>
    public static void Cave(Player player, Map map)
    {
        var at = player.Transform.Position;
        var best = (Run: 0, X: 0, Y: 0, Z: 0, Yaw: 0f);
        for (var x = (int)at.X - 40; x <= (int)at.X + 40; x += 2)
        {
            for (var z = (int)at.Z - 40; z <= (int)at.Z + 40; z += 2)
            {
                if (map.getChunkStatus(x >> 4, z >> 4) == ChunkStatus.Unload)
                {
                    continue;
                }

                var ground = NaturalRules.Column(map.sNoise, x, z).Top;
                for (var y = 3; y < ground - 8; y++)
                {
                    if (map.getBlock(x, y, z) != (int)BlockType.Air || map.getBlock(x, y + 1, z) != (int)BlockType.Air)
                    {
                        continue;
                    }

                    for (var yaw = 0; yaw < 360; yaw += 45)
                    {
                        var run = AirRun(map, x, y + 1, z, yaw);
                        if (run > best.Run)
                        {
                            best = (run, x, y, z, yaw);
                        }
                    }
                }
            }
        }

        player.Transform.Position = new Vector3(best.X + 0.5f, best.Y, best.Z + 0.5f);
        player.Look(new Vector3(10f, best.Yaw, 0f));

        // A cave is dark until lit: torches along the run show its walls.
        var dx = MathF.Sin(best.Yaw * MathF.PI / 180f);
        var dz = MathF.Cos(best.Yaw * MathF.PI / 180f);
        for (var d = 3; d < best.Run; d += 6)
        {
            var tx = best.X + (int)MathF.Round(d * dx);
            var tz = best.Z + (int)MathF.Round(d * dz);
            if (map.getBlock(tx, best.Y, tz) == (int)BlockType.Air)
            {
                map.addBlock((int)BlockType.Torch, tx, best.Y, tz);
            }
        }
    }

    private static int AirRun(Map map, int x, int y, int z, float yaw)
    {
        var dx = MathF.Sin(yaw * MathF.PI / 180f);
        var dz = MathF.Cos(yaw * MathF.PI / 180f);
        for (var d = 1; d < 24; d++)
        {
            var px = x + (int)MathF.Round(d * dx);
            var pz = z + (int)MathF.Round(d * dz);
            if (map.getChunkStatus(px >> 4, pz >> 4) == ChunkStatus.Unload || map.getBlock(px, y, pz) >= 0)
            {
                return d;
            }
        }

        return 24;
    }

    // Rings around the player; inset asks that the columns that far east and north are alike, so the spot is not on a border.
    private static (int X, int Z) Nearest(Player player, Map map, Func<NaturalColumn, bool> wanted, int inset)
    {
        var x0 = (int)player.Transform.Position.X;
        var z0 = (int)player.Transform.Position.Z;
        for (var ring = 0; ring <= Farthest; ring += SearchStep)
        {
            for (var i = -ring; i <= ring; i += SearchStep)
            {
                foreach (var (x, z) in new[] { (x0 + i, z0 - ring), (x0 + i, z0 + ring), (x0 - ring, z0 + i), (x0 + ring, z0 + i) })
                {
                    if (wanted(NaturalRules.Column(map.sNoise, x, z)) && wanted(NaturalRules.Column(map.sNoise, x + inset, z + inset)))
                    {
                        return (x, z);
                    }
                }
            }
        }

        return (x0, z0);
    }
}
