using System.Numerics;
using Raylib_cs;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// The targeted block's outline: on every face a dark frame with a light line inside it, laid just
/// above the face, so it shows against dark stone as well as against pale sand. The depth test
/// keeps the frames of hidden faces hidden.
/// </summary>
internal static class TargetOutline
{
    private const float Lift = 0.004f;
    private const float DarkWidth = 0.022f;
    private const float LightWidth = 0.01f;

    private static readonly Color Dark = new(16, 16, 20, 235);
    private static readonly Color Bright = new(245, 245, 240, 230);
    private static readonly Color Refused = new(230, 40, 30, 255);

    /// <summary>Draws the outline; a refused placement turns its dark frame red for a moment.</summary>
    public static void Draw((int X, int Y, int Z) cell, bool refused)
    {
        var dark = refused ? Refused : Dark;
        var centre = new Vector3(cell.X, cell.Y, cell.Z);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var axis = 0; axis < 3; axis++)
        {
            var normal = Unit(axis);
            var u = Unit((axis + 1) % 3);
            var v = Unit((axis + 2) % 3);
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var face = centre + (normal * (sign * (0.5f + Lift)));
                const float Half = 0.5f + Lift;
                Frame(face, u, v, Half, Half - DarkWidth, dark);
                Frame(face, u, v, Half - DarkWidth, Half - DarkWidth - LightWidth, Bright);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // A square ring in the face's plane between two half sizes.
    private static void Frame(Vector3 face, Vector3 u, Vector3 v, float outer, float inner, Color colour)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rect(face, u, v, -outer, outer, inner, outer);
        Rect(face, u, v, -outer, outer, -outer, -inner);
        Rect(face, u, v, -outer, -inner, -inner, inner);
        Rect(face, u, v, inner, outer, -inner, inner);
    }

    private static void Rect(Vector3 face, Vector3 u, Vector3 v, float u0, float u1, float v0, float v1)
    {
        Vertex(face + (u * u0) + (v * v0));
        Vertex(face + (u * u1) + (v * v0));
        Vertex(face + (u * u1) + (v * v1));
        Vertex(face + (u * u0) + (v * v1));
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static Vector3 Unit(int axis) => axis switch
    {
        0 => new Vector3(1f, 0f, 0f),
        1 => new Vector3(0f, 1f, 0f),
        _ => new Vector3(0f, 0f, 1f),
    };
}
