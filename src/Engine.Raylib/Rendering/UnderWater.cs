using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The view with the eye in water: the fog closes in, in the water's colour, which also stands
/// in for the sky behind; a blue veil over the picture tints what is near.
/// </summary>
internal static class UnderWater
{
    /// <summary>Where the fog hides everything under water.</summary>
    public const float FogDistance = 14f;

    private static readonly Vector3 Deep = new(0.09f, 0.22f, 0.42f);
    private static readonly Color Veil = new(20, 70, 150, 105);

    /// <summary>The fog and backdrop colour under water, dimmed with the daylight.</summary>
    public static Vector3 FogColour(Vector3 daylight) => Deep * Vector3.Clamp(daylight, new Vector3(0.15f), Vector3.One);

    /// <summary>Fills the screen with the fog colour, through whatever projection the caller has set.</summary>
    public static void DrawBackdrop(Vector3 colour, int width, int height) => DrawRectangle(0, 0, width, height, ToColor(colour));

    public static void DrawVeil(int width, int height) => DrawRectangle(0, 0, width, height, Veil);

    private static Color ToColor(Vector3 c) => new((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)255);
}
