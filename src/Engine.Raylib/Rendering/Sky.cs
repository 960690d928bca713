using System.Numerics;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The sky behind the world: the top colour overhead fading into the horizon colour at eye
/// level, and the horizon colour below it (where the fog meets it).
/// </summary>
internal static class Sky
{
    // Enough bands that the steep part of the gradient near the horizon matches the fog on the blocks.
    private const int Bands = 48;

    public static void Draw(RenderSettings settings, in ViewPoint view, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        for (var band = 0; band < Bands; band++)
        {
            var top = height * band / Bands;
            var bottom = height * (band + 1) / Bands;
            var upper = ColourAt(settings, pitch, tanHalf, top, height);
            var lower = ColourAt(settings, pitch, tanHalf, bottom, height);
            DrawRectangleGradientV(0, top, width, bottom - top, upper, lower);
        }
    }

    // Colour of the sky seen through a screen row (0 at the top), from the elevation of that row's ray.
    private static Raylib_cs.Color ColourAt(RenderSettings settings, float pitch, float tanHalf, int row, int height)
    {
        var ndc = 1f - (2f * row / Math.Max(height, 1));
        var elevation = pitch + MathF.Atan(ndc * tanHalf);
        var t = Math.Clamp(elevation / (MathF.PI / 2f), 0f, 1f);
        return Colours.From(Vector3.Lerp(settings.SkyHorizon, settings.SkyTop, MathF.Sqrt(t)));
    }
}
