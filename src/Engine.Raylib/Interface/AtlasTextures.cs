using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// A renderer's upload of a cube atlas. Each world scene paints a fresh atlas, so only the
/// latest is kept: asking for another frees the one before.
/// </summary>
internal sealed class AtlasTextures
{
    private CubeAtlas? uploaded;
    private Texture2D texture;

    public bool IsUploaded(CubeAtlas atlas) => atlas == uploaded;

    public unsafe Texture2D For(CubeAtlas atlas)
    {
        if (atlas == uploaded)
        {
            return texture;
        }

        Unload();
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = LoadTextureFromImage(image);
        }

        // Point sampling keeps the blocks' pixel look and, with the shader's inset, stops tiles bleeding.
        SetTextureFilter(texture, TextureFilter.Point);
        SetTextureWrap(texture, TextureWrap.Clamp);
        uploaded = atlas;
        return texture;
    }

    public void Unload()
    {
        if (uploaded is not null)
        {
            UnloadTexture(texture);
            uploaded = null;
        }
    }
}
