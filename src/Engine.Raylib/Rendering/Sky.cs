using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The sky behind the world: the top colour overhead fading into the horizon colour at eye
/// level, and the horizon colour below it (where the fog meets it); then the stars at night,
/// the moon and the sun disc with its glow, drawn flat at the points their directions project to.
/// Drawn in screen pixels through whatever projection the caller has set.
/// </summary>
internal static class Sky
{
    // Enough bands that the steep part of the gradient near the horizon matches the fog on the blocks.
    private const int Bands = 48;
    private const int StarCount = 260;

    // Angular radius of the sun's disc and the moon's, in radians.
    private const float SunRadius = 0.045f;
    private const float MoonRadius = 0.032f;

    private static readonly (Vector3 Direction, float Brightness)[] StarField = Stars();

    public static void Draw(RenderSettings settings, in ViewPoint view, int width, int height)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        // The bands are opaque: blending them would only read back what they replace.
        Rlgl.DisableColorBlend();
        for (var band = 0; band < Bands; band++)
        {
            var top = height * band / Bands;
            var bottom = height * (band + 1) / Bands;
            var upper = ColourAt(settings, pitch, tanHalf, top, height);
            var lower = ColourAt(settings, pitch, tanHalf, bottom, height);
            DrawRectangleGradientV(0, top, width, bottom - top, upper, lower);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var toScreen = ViewMath.View(Vector3.Zero, view.Rotation) * ViewMath.Projection(view.FieldOfView, view.Aspect, 0.1f, 10f);
        var pixelsPerRadian = height / 2f / tanHalf;
        var sky = settings.Sky;
        if (sky.Stars > 0.01f)
        {
            DrawStars(sky.Stars, toScreen, width, height);
        }

        var sun = sky.SunDirection;
        if (Project(-sun, toScreen, width, height) is { } moon && -sun.Y > -0.05f)
        {
            var r = MoonRadius * pixelsPerRadian;
            DrawCircleV(moon, r * 2.2f, new Raylib_cs.Color(200, 210, 235, (int)(24 * sky.Stars)));
            DrawCircleV(moon, r, new Raylib_cs.Color(232, 236, 245, (int)(40 + (200 * sky.Stars))));
        }

        if (Project(sun, toScreen, width, height) is { } disc && sun.Y > -0.1f)
        {
            var r = SunRadius * pixelsPerRadian;
            // The glow is wide and faint, the disc small and nearly white; low suns turn warmer.
            var low = Math.Clamp(1f - (sun.Y * 4f), 0f, 1f);
            DrawCircleGradient((int)disc.X, (int)disc.Y, r * 5f, new Raylib_cs.Color(255, (int)(235 - (60 * low)), (int)(180 - (90 * low)), 90), new Raylib_cs.Color(255, 220, 160, 0));
            DrawCircleV(disc, r * 1.25f, new Raylib_cs.Color(255, 245, 210, 120));
            DrawCircleV(disc, r, new Raylib_cs.Color(255, (int)(252 - (30 * low)), (int)(235 - (80 * low)), 255));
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

    private static void DrawStars(float visibility, Matrix4x4 toScreen, int width, int height)
    {
        foreach (var (direction, brightness) in StarField)
        {
            if (Project(direction, toScreen, width, height) is not { } p)
            {
                continue;
            }

            // Stars fade out near the horizon, where the haze is thickest.
            var alpha = visibility * brightness * Math.Clamp(direction.Y * 4f, 0f, 1f);
            var size = brightness > 0.8f ? 2 : 1;
            DrawRectangle((int)p.X, (int)p.Y, size, size, new Raylib_cs.Color(255, 255, 255, (int)(255 * alpha)));
        }
    }

    /// <summary>Pixel (origin top left) where a direction from the eye appears, or null when behind or off screen.</summary>
    private static Vector2? Project(Vector3 direction, Matrix4x4 toScreen, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(direction, 0f), toScreen);
        if (clip.W <= 1e-4f)
        {
            return null;
        }

        var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
        var y = (0.5f - (clip.Y / clip.W * 0.5f)) * height;
        return x < -width || x > 2 * width || y < -height || y > 2 * height ? null : new Vector2(x, y);
    }

    // A fixed scatter over the upper half of the sky, the same every run.
    private static (Vector3, float)[] Stars()
    {
        var stars = new (Vector3, float)[StarCount];
        var state = 0x2545F491u;
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue;
        }

        for (var i = 0; i < StarCount; i++)
        {
            var azimuth = Next() * 2f * MathF.PI;
            var height = MathF.Sqrt(Next());
            var ring = MathF.Sqrt(1f - (height * height));
            var brightness = 0.3f + (0.7f * Next() * Next());
            stars[i] = (new Vector3(ring * MathF.Cos(azimuth), height, ring * MathF.Sin(azimuth)), brightness);
        }

        return stars;
    }
}
