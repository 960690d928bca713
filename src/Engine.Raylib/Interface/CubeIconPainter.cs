using System.Numerics;
using Cubestead.Engine.Interface;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws a cube icon from the atlas texture: three textured quads for the top, left and right
/// faces, each darker than the last.
/// </summary>
internal static class CubeIconPainter
{
    // The top, left and right faces, as light from above leaves them.
    private static readonly float[] Shades = [1f, 0.8f, 0.62f];

    // An isometric cube is a hexagon a little narrower than it is tall.
    private const float WidthRatio = 0.88f;

    public static void Draw(Texture2D texture, CubeAtlas atlas, CubeIcon icon, RlRectangle box, RlColor tint)
    {
        var tiles = atlas.TilesOf(icon.Look);
        var side = MathF.Min(box.Width, box.Height);
        var left = box.X + ((box.Width - side) / 2f);
        var top = box.Y + ((box.Height - side) / 2f);
        if (icon.Flat)
        {
            RL.DrawTexturePro(texture, Source(atlas, tiles.Side), new RlRectangle(left, top, side, side), Vector2.Zero, 0f, tint);
            return;
        }

        var half = side * WidthRatio / 2f;
        var cx = left + (side / 2f);
        var apex = new Vector2(cx, top);
        var upperLeft = new Vector2(cx - half, top + (side / 4f));
        var upperRight = new Vector2(cx + half, top + (side / 4f));
        var centre = new Vector2(cx, top + (side / 2f));
        var lowerLeft = new Vector2(cx - half, top + (side * 0.75f));
        var lowerRight = new Vector2(cx + half, top + (side * 0.75f));
        var bottom = new Vector2(cx, top + side);

        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Each face goes round as a tile's corners do: top left, bottom left, bottom right, top right.
        Face(atlas, tiles.Top, apex, upperLeft, centre, upperRight, Shade(tint, Shades[0]));
        Face(atlas, tiles.Side, upperLeft, lowerLeft, bottom, centre, Shade(tint, Shades[1]));
        Face(atlas, tiles.Side, centre, bottom, lowerRight, upperRight, Shade(tint, Shades[2]));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Face(CubeAtlas atlas, int tile, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, RlColor colour)
    {
        var source = Source(atlas, tile);
        var u0 = source.X / atlas.Width;
        var v0 = source.Y / atlas.Height;
        var u1 = (source.X + source.Width) / atlas.Width;
        var v1 = (source.Y + source.Height) / atlas.Height;
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Corner(u0, v0, topLeft);
        Corner(u0, v1, bottomLeft);
        Corner(u1, v1, bottomRight);
        Corner(u1, v0, topRight);
    }

    private static void Corner(float u, float v, Vector2 at)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    private static RlRectangle Source(CubeAtlas atlas, int tile)
    {
        var size = CubeAtlas.TileSize;
        return new RlRectangle(tile % atlas.Columns * size, tile / atlas.Columns * size, size, size);
    }

    private static RlColor Shade(RlColor tint, float shade) =>
        new((byte)(tint.R * shade), (byte)(tint.G * shade), (byte)(tint.B * shade), tint.A);
}
