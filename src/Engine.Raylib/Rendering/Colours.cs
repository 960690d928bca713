/*
 * Converts float colours to raylib's byte colours, channel by channel.
 */
using System.Numerics;

namespace Cubestead.Engine.Raylib;

internal static class Colours
{
    /// <summary>
    /// Out-of-range channels clamp instead of wrapping: 1.2 gives 306, then 255.
    /// </summary>
    public static Raylib_cs.Color From(Vector3 rgb, byte alpha = 255) => new(
        (byte)Math.Clamp(MathF.Round(rgb.X * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(rgb.Y * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(rgb.Z * 255f), 0f, 255f),
        alpha);
}
