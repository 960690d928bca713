using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>The patterns of the blocks that give light: a lantern's glowing panes and a torch on a clear tile.</summary>
internal static partial class TilePainter
{
    private static readonly (byte R, byte G, byte B) LanternFrame = (70, 56, 40);
    private static readonly (byte R, byte G, byte B) TorchStick = (112, 80, 48);
    private static readonly (byte R, byte G, byte B) Ember = (255, 236, 150);

    /// <summary>A dark frame and cross bars around four panes that glow brightest at their middle.</summary>
    private static void Lantern(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var frame = x is 0 or 1 or 14 or 15 || y is 0 or 1 or 14 or 15;
                var bar = x is 7 or 8 || y is 7 or 8;
                if (frame || bar)
                {
                    var shade = frame && (x is 0 or 15 || y is 0 or 15) ? -14 : 0;
                    Set(atlas, tile, x, y, LanternFrame, shade + Grain(x, y, seed, 6), shade, shade);
                    continue;
                }

                // Each pane is lit from within: brighter towards the lantern's centre.
                var dx = Math.Abs(x - 7.5f);
                var dy = Math.Abs(y - 7.5f);
                var glow = 24 - (int)(3f * MathF.Max(dx, dy)) + Grain(x, y, seed + 1, spread);
                Set(atlas, tile, x, y, colour, glow, glow, glow / 2);
            }
        }
    }

    /// <summary>A thin stick standing on the tile's foot, topped by a flame of the main colour with a pale heart.</summary>
    private static void TorchFlame(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        Clear(atlas, tile, colour);
        for (var y = 7; y < Size; y++)
        {
            for (var x = 7; x <= 8; x++)
            {
                Set(atlas, tile, x, y, TorchStick, x == 7 ? 10 : -10, x == 7 ? 10 : -10, x == 7 ? 10 : -10);
            }
        }

        for (var y = 2; y <= 6; y++)
        {
            // Narrow at the tip, widest just over the stick.
            var half = y <= 3 ? 0 : 1;
            for (var x = 7 - half; x <= 8 + half; x++)
            {
                var heart = y >= 4 && x is 7 or 8;
                var shift = (int)(Hash(x, y, seed) % 17u) - 8;
                if (heart)
                {
                    Set(atlas, tile, x, y, Ember, 0, 0, 0);
                }
                else
                {
                    Set(atlas, tile, x, y, colour, shift, shift, 0);
                }
            }
        }
    }
}
