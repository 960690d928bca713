using System.Numerics;

namespace Cubestead.Engine;

/// <summary>How the light levels show on screen, the same for blocks and for the hand.</summary>
public static class LightLevels
{
    /// <summary>The colour of light from blocks: warm, and the same by day and by night.</summary>
    public static readonly Vector3 BlockTint = new(1f, 0.86f, 0.62f);

    /// <summary>How bright a level shows, 0 to 1: each step down keeps four fifths, so level 0 is near black.</summary>
    public static float Brightness(int level) => MathF.Pow(0.8f, LightSpread.Full - Math.Clamp(level, 0, LightSpread.Full));

    /// <summary>The light on something in a cell of the given packed light, under the day's sky light.</summary>
    public static Vector3 Colour(int packed, Vector3 daylight) =>
        Vector3.Max(Brightness(packed >> 4) * daylight, Brightness(packed & 15) * BlockTint);
}
