using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Meshes a cross look: two upright quads along the cell's diagonals, each written with both
/// windings so that culling leaves both sides in view. It hides nothing, so its neighbours
/// keep their faces; the look's side tile is cut out like glass.
/// </summary>
internal static class CrossMesher
{
    // Between the lit sides of a cube, and without corner shading: a plant stands in the open.
    private const float Shade = 0.86f;

    private static readonly int[] Front = [0, 1, 2, 0, 2, 3];
    private static readonly int[] Back = [0, 2, 1, 0, 3, 2];

    /// <summary>
    /// Emits the cell's two quads, lit by the light in the cell itself (levels packed as
    /// <see cref="IOpacity.LightAt"/> gives them); a detail look's go in runs that a draw may leave out at a distance.
    /// </summary>
    public static void Emit(CubeCell cell, CubeLookTiles tiles, int levels, bool detail, CubeMesh output)
    {
        var centre = new Vector3(cell.X, cell.Y, cell.Z);
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
        Span<byte> light = stackalloc byte[4];
        light.Fill((byte)MathF.Round(255f * Shade));
        Span<byte> sky = stackalloc byte[4];
        sky.Fill(CubeMesher.BrightnessOf(levels >> 4));
        Span<byte> glow = stackalloc byte[4];
        glow.Fill(CubeMesher.BrightnessOf(levels & 15));
        var tile = (byte)tiles.Side;
        var section = CubeSection.OfCell(cell.X, cell.Y, cell.Z);
        for (var diagonal = 0; diagonal < 2; diagonal++)
        {
            // From one bottom corner of the cell to the opposite one, then up.
            var from = new Vector3(-0.5f, -0.5f, diagonal == 0 ? -0.5f : 0.5f);
            var to = new Vector3(0.5f, -0.5f, diagonal == 0 ? 0.5f : -0.5f);
            corners[0] = centre + from;
            corners[1] = centre + to;
            corners[2] = centre + to + Axes.Up;
            corners[3] = centre + from + Axes.Up;
            // Each side faces one of the four diagonal directions, so a draw can leave out those turned away.
            output.StartRun(section, Facing(diagonal, back: false, detail));
            output.PartForQuad().AddQuad(corners, uvs, light, sky, glow, tile, Front);
            output.StartRun(section, Facing(diagonal, back: true, detail));
            output.PartForQuad().AddQuad(corners, uvs, light, sky, glow, tile, Back);
        }
    }

    private static int Facing(int diagonal, bool back, bool detail)
    {
        var facing = CubeSection.Diagonal(diagonal, back);
        return detail ? CubeSection.Detail(facing) : facing;
    }
}
