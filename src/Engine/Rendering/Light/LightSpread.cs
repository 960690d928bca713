namespace Cubestead.Engine;

/// <summary>
/// How light travels, for a fresh fill and for an edit alike: each step into a cell costs what the
/// cell's pass says, except that full sky light falls straight down through clear cells without
/// loss. Generic over the volume so that a struct volume is called without boxing.
/// </summary>
public static class LightSpread
{
    public const int Full = 15;

    private static ReadOnlySpan<int> StepX => [1, -1, 0, 0, 0, 0];

    private static ReadOnlySpan<int> StepY => [0, 0, 1, -1, 0, 0];

    private static ReadOnlySpan<int> StepZ => [0, 0, 0, 0, 1, -1];

    private const int Down = 3;

    /// <summary>What light of a level brings into a neighbour: one step less, the cell's loss less, full sky unchanged downwards.</summary>
    public static int Into(LightChannel channel, int level, int pass, bool down) =>
        pass == 0 ? 0 : channel == LightChannel.Sky && down && level == Full ? Full - (pass - 1) : level - pass;

    /// <summary>Raises the neighbours of every queued cell as far as its light reaches, until nothing rises.</summary>
    public static void Spread<T>(ref T volume, LightChannel channel, LightQueue queue)
        where T : struct, ILightVolume
    {
        while (queue.TryDequeue(out var x, out var y, out var z, out _))
        {
            var level = volume.Level(channel, x, y, z);
            if (level <= 1)
            {
                continue;
            }

            for (var d = 0; d < 6; d++)
            {
                int nx = x + StepX[d], ny = y + StepY[d], nz = z + StepZ[d];
                var into = Into(channel, level, volume.Pass(nx, ny, nz), d == Down);
                if (into > volume.Level(channel, nx, ny, nz))
                {
                    volume.SetLevel(channel, nx, ny, nz, into);
                    queue.Enqueue(nx, ny, nz, 0);
                }
            }
        }
    }

    /// <summary>
    /// After the cell's block changed (the volume already answers for the new one): takes back
    /// every level that came through the cell, then fills in again from the light around what was
    /// taken and from the cell's own light.
    /// </summary>
    public static void Relight<T>(ref T volume, int x, int y, int z, LightQueue taken, LightQueue refill)
        where T : struct, ILightVolume
    {
        Relight(ref volume, LightChannel.Sky, x, y, z, taken, refill);
        Relight(ref volume, LightChannel.Block, x, y, z, taken, refill);
    }

    private static void Relight<T>(ref T volume, LightChannel channel, int x, int y, int z, LightQueue taken, LightQueue refill)
        where T : struct, ILightVolume
    {
        taken.Clear();
        refill.Clear();
        var old = volume.Level(channel, x, y, z);
        volume.SetLevel(channel, x, y, z, 0);
        if (old > 0)
        {
            taken.Enqueue(x, y, z, old);
            TakeBack(ref volume, channel, taken, refill);
        }

        var own = channel == LightChannel.Block
            ? volume.Emission(x, y, z)
            : y == volume.Top - 1 ? Into(channel, Full, volume.Pass(x, y, z), true) : 0;
        if (own > 0)
        {
            volume.SetLevel(channel, x, y, z, own);
            refill.Enqueue(x, y, z, 0);
        }

        // A cell that opened lets in its neighbours' light, which nothing above took back.
        for (var d = 0; d < 6; d++)
        {
            if (volume.Level(channel, x + StepX[d], y + StepY[d], z + StepZ[d]) > 0)
            {
                refill.Enqueue(x + StepX[d], y + StepY[d], z + StepZ[d], 0);
            }
        }

        Spread(ref volume, channel, refill);
    }

    // A neighbour dimmer than the light taken from beside it got its light that way (or may
    // have): it goes too. A brighter one, or one as bright, has light of its own to refill from.
    private static void TakeBack<T>(ref T volume, LightChannel channel, LightQueue taken, LightQueue refill)
        where T : struct, ILightVolume
    {
        while (taken.TryDequeue(out var x, out var y, out var z, out var level))
        {
            for (var d = 0; d < 6; d++)
            {
                int nx = x + StepX[d], ny = y + StepY[d], nz = z + StepZ[d];
                var near = volume.Level(channel, nx, ny, nz);
                if (near == 0)
                {
                    continue;
                }

                var fell = channel == LightChannel.Sky && d == Down && level == Full && near == Full;
                if (near < level || fell)
                {
                    volume.SetLevel(channel, nx, ny, nz, 0);
                    taken.Enqueue(nx, ny, nz, near);
                    var own = channel == LightChannel.Block ? volume.Emission(nx, ny, nz) : 0;
                    if (own > 0)
                    {
                        volume.SetLevel(channel, nx, ny, nz, own);
                        refill.Enqueue(nx, ny, nz, 0);
                    }
                }
                else
                {
                    refill.Enqueue(nx, ny, nz, 0);
                }
            }
        }
    }
}
