using System.Numerics;
using Raylib_cs;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The player's arm at the lower right of the view, and the block it holds, as boxes placed in
/// the camera's frame. Drawn last without the depth test, so walls the eye stands against never
/// cut into it; each box draws only its faces towards the eye, so they need no sorting.
/// </summary>
internal static class HandPainter
{
    private static readonly Vector3 Skin = new(0.87f, 0.68f, 0.52f);

    private static readonly Vector3 X = new(1f, 0f, 0f);
    private static readonly Vector3 Y = new(0f, 1f, 0f);
    private static readonly Vector3 Z = new(0f, 0f, 1f);

    // Box faces: normal, and the two axes spanning it, of a unit cube centred on the origin.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V, float Shade)[] Faces =
    [
        (X, Y, Z, 0.78f),
        (-X, Z, Y, 0.78f),
        (Y, Z, X, 1.00f),
        (-Y, X, Z, 0.58f),
        (Z, X, Y, 0.88f),
        (-Z, Y, X, 0.88f),
    ];

    public static void Draw(RenderSettings settings, in ViewPoint view, Texture2D atlas)
    {
        var hand = settings.Hand;
        var light = LightLevels.Colour(hand.Light, settings.Sky.Light);
        // A swing dips the arm forward and in towards the crosshair, then back.
        var swing = MathF.Sin(hand.Swing * MathF.PI);
        var pose = Matrix4x4.CreateRotationX(-0.35f - (0.9f * swing))
            * Matrix4x4.CreateRotationY(-0.28f + (0.25f * swing))
            * Matrix4x4.CreateTranslation(new Vector3(0.46f - (0.08f * swing), -0.40f + hand.Bob - (0.05f * swing), 0.72f + (0.08f * swing)));
        var toWorld = Matrix4x4.CreateFromQuaternion(view.Rotation) * Matrix4x4.CreateTranslation(view.Position);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var arm = Matrix4x4.CreateScale(0.17f, 0.17f, 0.7f) * Matrix4x4.CreateTranslation(0f, 0f, 0.05f) * pose * toWorld;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Box(arm, view.Position, Skin * light, null, settings.Atlas);
        Rlgl.DrawRenderBatchActive();
        if (hand.HeldLook is { } look && settings.Atlas.HasLook(look))
        {
            var block = Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(-0.03f, 0.16f, 0.4f) * pose * toWorld;
            Rlgl.SetTexture(atlas.Id);
            Box(block, view.Position, light, settings.Atlas.GetLook(look), settings.Atlas);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void Box(Matrix4x4 toWorld, Vector3 eye, Vector3 colour, CubeLookTiles? tiles, CubeAtlas atlas)
    {
        var middle = Vector3.Transform(Vector3.Zero, toWorld);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (normal, u, v, shade) in Faces)
        {
            var centre = Vector3.Transform(normal * 0.5f, toWorld);
            // From the box's middle to the face's: outwards, whatever the box's scale.
            var outward = centre - middle;
            if (Vector3.Dot(outward, eye - centre) <= 0f)
            {
                continue;
            }

            var c = colour * shade;
            Rlgl.Color4ub(Byte(c.X), Byte(c.Y), Byte(c.Z), 255);
            var tile = tiles is { } t ? (normal.Y > 0f ? t.Top : normal.Y < 0f ? t.Bottom : t.Side) : -1;
            ReadOnlySpan<(float S, float T)> corners = [(-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)];
            foreach (var (s, r) in corners)
            {
                if (tile >= 0)
                {
                    // Side tiles stand upright: the texture's top row on the box's top edge.
                    var up = normal.Y == 0f && u.Y != 0f;
                    var (a, b) = up ? (r, s) : (s, r);
                    var col = tile % atlas.Columns;
                    var row = tile / atlas.Columns;
                    Rlgl.TexCoord2f((col + 0.5f + a) / atlas.Columns, (row + 0.5f - b) / atlas.Rows);
                }

                var p = Vector3.Transform((normal * 0.5f) + (u * s) + (v * r), toWorld);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }

        Rlgl.End();
        // The batch is drawn with the state at flush time: flush before culling comes back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
