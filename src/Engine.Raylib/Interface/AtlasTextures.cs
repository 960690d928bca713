using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// A renderer's upload of a cube atlas. Each world scene paints a fresh atlas, so only the
/// latest is kept: asking for another frees the one before.
/// </summary>
internal sealed class AtlasTextures(bool foliageFilled = false)
{
    private CubeAtlas? uploaded;
    private Texture2D texture;

    public bool IsUploaded(CubeAtlas atlas) => atlas == uploaded;

    public Texture2D For(CubeAtlas atlas)
    {
        if (atlas == uploaded)
        {
            return texture;
        }

        Unload();

        // With the shader's inset, clamping stops tiles bleeding into each other.
        texture = PixelTextures.Upload(foliageFilled ? atlas.FoliageFilled() : atlas.Pixels, atlas.Width, atlas.Height, TextureWrap.Clamp);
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
