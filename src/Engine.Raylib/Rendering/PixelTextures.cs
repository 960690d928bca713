using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>Uploads of the game's own painted pixels.</summary>
internal static class PixelTextures
{
    /// <summary>
    /// An RGBA image as a point-sampled texture: the game's textures are painted at their pixel
    /// size, so they are never smoothed.
    /// </summary>
    public static unsafe Texture2D Upload(byte[] rgba, int width, int height, TextureWrap wrap)
    {
        Texture2D texture;
        fixed (byte* pixels = rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }

        SetTextureFilter(texture, TextureFilter.Point);
        SetTextureWrap(texture, wrap);
        return texture;
    }
}
