using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Meshes a far tile's columns: a top over each run of cells of one height and look, a wall
/// between neighbouring cells from the lower top to the higher, and a skirt down to the floor of
/// the world along the tile's edge, so that no neighbour of another level or the loaded chunks
/// beside it can leave a gap. Blocks are centred on whole numbers, as the cube mesher has them.
/// Faces go into one mesh per way they face, so a renderer skips the walls turned away from the
/// eye. Coarse tiles are coloured flat with each tile's mean colour: at their distance a texture
/// only shimmers. One instance per thread.
/// </summary>
public sealed class FarMesher
{
    /// <summary>The meshes of one tile: tops, then walls facing +x, −x, +z and −z.</summary>
    public const int Groups = 5;

    public const int TopGroup = 0;

    private const int N = FarColumns.Cells;
    private const float TopShade = 1.00f;
    private const float XShade = 0.72f;
    private const float ZShade = 0.86f;

    private static readonly Vector3[] Units = [Vector3.UnitX, Axes.Up, Vector3.UnitZ];

    /// <summary>The y of a skirt's foot: the bottom face of the lowest layer.</summary>
    public const float Floor = -0.5f;

    private readonly bool[] done = new bool[N * N];
    private byte[] meanColours = [];
    private CubeAtlas? coloured;
    private bool flat;
    private int blend = -1;
    private Vector3 min;
    private Vector3 max;

    /// <summary>Tiles of this step and coarser are coloured flat and have one band of wall; finer ones use the atlas.</summary>
    public int FlatFromStep { get; set; } = 4;

    /// <summary>Whether the last build was coloured flat: its vertex colours carry colour, not light.</summary>
    public bool BuiltFlat => flat;

    /// <summary>The group that faces along an axis (0 x, 2 z) one way or the other.</summary>
    public static int WallGroup(int axis, int sign) => (axis == 0 ? 1 : 3) + (sign > 0 ? 0 : 1);

    /// <summary>
    /// Builds into <see cref="Groups"/> meshes; each gets the bounds of the whole tile. Given
    /// <paramref name="walls"/>, it learns where each plane's walls start in their group.
    /// </summary>
    public void Build(FarColumns columns, CubeAtlas atlas, CubeMesh[] output, FarWalls? walls = null)
    {
        if (output.Length != Groups)
        {
            throw new ArgumentException("a far tile is meshed into " + Groups + " groups", nameof(output));
        }

        flat = columns.Step >= FlatFromStep;
        if (flat && coloured != atlas)
        {
            meanColours = MeanColours(atlas);
            coloured = atlas;
        }

        foreach (var mesh in output)
        {
            mesh.Clear();
        }

        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        Tops(columns, atlas, output, walls);
        Walls(columns, atlas, output, alongX: true, walls);
        Walls(columns, atlas, output, alongX: false, walls);
        walls?.Place(columns.OriginX, columns.OriginZ, columns.Step);
        var empty = min.X > max.X;
        foreach (var mesh in output)
        {
            mesh.BoundsMin = empty ? Vector3.Zero : min;
            mesh.BoundsMax = empty ? Vector3.Zero : max;
        }
    }

    // Greedy rectangles of cells with the same top and look, row by row across x. A rectangle also
    // reaches over higher cells: there it lies inside the solid, closed in by their tops, walls and
    // the skirts, so it is never seen, and a ring of a hillside becomes a few rectangles instead of many.
    private void Tops(FarColumns c, CubeAtlas atlas, CubeMesh[] output, FarWalls? walls)
    {
        Array.Clear(done);
        var s = c.Step;
        var tallest = 1;
        for (var i = 0; i < N; i++)
        {
            walls?.Mark(TopGroup, i, output[TopGroup].TriangleCount);
            for (var j = 0; j < N; j++)
            {
                var at = FarColumns.Index(i, j);
                if (done[at] || c.Top[at] == FarColumns.Empty)
                {
                    continue;
                }

                var w = 1;
                while (j + w < N && Coverable(c, at, FarColumns.Index(i, j + w)))
                {
                    w++;
                }

                // Reaching over higher cells pays only between cells it draws, not past the last.
                while (c.Top[FarColumns.Index(i, j + w - 1)] > c.Top[at])
                {
                    w--;
                }

                var h = 1;
                while (i + h < N && RowCoverable(c, at, i + h, j, w))
                {
                    h++;
                }

                while (!RowHasSame(c, at, i + h - 1, j, w))
                {
                    h--;
                }

                tallest = Math.Max(tallest, h);
                for (var di = 0; di < h; di++)
                {
                    for (var dj = 0; dj < w; dj++)
                    {
                        var cell = FarColumns.Index(i + di, j + dj);
                        done[cell] |= Same(c, at, cell);
                    }
                }

                var x0 = c.OriginX + (i * s) - 0.5f;
                var z0 = c.OriginZ + (j * s) - 0.5f;
                var y = c.Top[at] + 0.5f;
                Quad(output, axis: 1, sign: +1, u: 0, v: 2, plane: y, u0: x0, v0: z0, du: h * s, dv: w * s, mirror: false,
                    shade: TopShade, tile: Tile(atlas, c.TopLook[at], top: true));
            }
        }

        walls?.EndTops(output[TopGroup].TriangleCount, tallest);
    }

    private bool Same(FarColumns c, int a, int b) => !done[b] && c.Top[b] == c.Top[a] && c.TopLook[b] == c.TopLook[a];

    private bool Coverable(FarColumns c, int a, int b) => c.Top[b] > c.Top[a] || Same(c, a, b);

    private bool RowHasSame(FarColumns c, int at, int i, int j, int w)
    {
        for (var k = 0; k < w; k++)
        {
            if (Same(c, at, FarColumns.Index(i, j + k)))
            {
                return true;
            }
        }

        return false;
    }

    private bool RowCoverable(FarColumns c, int at, int i, int j, int w)
    {
        for (var k = 0; k < w; k++)
        {
            if (!Coverable(c, at, FarColumns.Index(i, j + k)))
            {
                return false;
            }
        }

        return true;
    }

    // Walls on the planes between cells across one axis, each run along the other axis merged; a
    // plane's walls follow the one before's in their group, so the planes seen make one range.
    private void Walls(FarColumns c, CubeAtlas atlas, CubeMesh[] output, bool alongX, FarWalls? walls)
    {
        var s = c.Step;
        var axis = alongX ? 0 : 2;
        for (var b = 0; b <= N; b++)
        {
            walls?.Mark(WallGroup(axis, +1), b, output[WallGroup(axis, +1)].TriangleCount);
            walls?.Mark(WallGroup(axis, -1), b, output[WallGroup(axis, -1)].TriangleCount);
            var k = 0;
            while (k < N)
            {
                var wall = WallAt(c, b, k, alongX);
                if (wall.IsNone)
                {
                    k++;
                    continue;
                }

                var run = 1;
                while (k + run < N && WallAt(c, b, k + run, alongX) == wall)
                {
                    run++;
                }

                var plane = (alongX ? c.OriginX : c.OriginZ) + (b * s) - 0.5f;
                var start = (alongX ? c.OriginZ : c.OriginX) + (k * s) - 0.5f;
                EmitWall(output, atlas, wall, alongX, plane, start, run * s);
                k += run;
            }
        }

        walls?.Mark(WallGroup(axis, +1), N + 1, output[WallGroup(axis, +1)].TriangleCount);
        walls?.Mark(WallGroup(axis, -1), N + 1, output[WallGroup(axis, -1)].TriangleCount);
    }

    // The wall on boundary b (between cells b - 1 and b) at position k along it; outside the tile the floor stands in.
    private static Wall WallAt(FarColumns c, int b, int k, bool alongX)
    {
        var before = b > 0 ? Cell(c, b - 1, k, alongX) : -1;
        var after = b < N ? Cell(c, b, k, alongX) : -1;
        var topBefore = before >= 0 ? c.Top[before] : (int)MathF.Floor(Floor);
        var topAfter = after >= 0 ? c.Top[after] : (int)MathF.Floor(Floor);
        if (topBefore > topAfter)
        {
            return new Wall(+1, topAfter, topBefore, c.TopLook[before], c.BodyLook[before]);
        }

        if (topAfter > topBefore)
        {
            return new Wall(-1, topBefore, topAfter, c.TopLook[after], c.BodyLook[after]);
        }

        return default;
    }

    private static int Cell(FarColumns c, int b, int k, bool alongX) => alongX ? FarColumns.Index(b, k) : FarColumns.Index(k, b);

    private void EmitWall(CubeMesh[] output, CubeAtlas atlas, Wall wall, bool alongX, float plane, float start, float length)
    {
        var axis = alongX ? 0 : 2;
        var u = alongX ? 2 : 0;
        // The same mirroring of the tile as the cube mesher gives each side.
        var mirror = alongX ? wall.Sign < 0 : wall.Sign > 0;
        var shade = alongX ? XShade : ZShade;
        var high = wall.High + 0.5f;
        var low = wall.Low + 0.5f;
        // Where colours are flat the wall is one band: a coarse cell's wall stands for a staircase of
        // the surface's own steps, so it takes the look of the upper block, its tops and sides blended.
        var bandFoot = flat ? low : MathF.Max(low, high - 1f);
        blend = flat ? Tile(atlas, wall.TopLook, top: true) : -1;
        Quad(output, axis, wall.Sign, u, 1, plane, start, bandFoot, length, high - bandFoot, mirror, shade, Tile(atlas, wall.TopLook, top: false));
        blend = -1;
        if (bandFoot > low)
        {
            Quad(output, axis, wall.Sign, u, 1, plane, start, low, length, bandFoot - low, mirror, shade, Tile(atlas, wall.BodyLook, top: false));
        }
    }

    private static byte Tile(CubeAtlas atlas, int look, bool top)
    {
        if (!atlas.HasLook(look))
        {
            return 0;
        }

        var tiles = atlas.GetLook(look);
        return (byte)(top ? tiles.Top : tiles.Side);
    }

    // One quad on a plane across the given axis, spanning du along axis u and dv along axis v.
    private void Quad(CubeMesh[] output, int axis, int sign, int u, int v, float plane, float u0, float v0, float du, float dv, bool mirror, float shade, byte tile)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<byte> light = stackalloc byte[4];
        Span<float> at = stackalloc float[3];
        var lit = (byte)MathF.Round(255f * shade);
        for (var corner = 0; corner < 4; corner++)
        {
            var cu = corner is 1 or 2 ? du : 0f;
            var cv = corner >= 2 ? dv : 0f;
            at[axis] = plane;
            at[u] = u0 + cu;
            at[v] = v0 + cv;
            corners[corner] = new Vector3(at[0], at[1], at[2]);
            min = Vector3.Min(min, corners[corner]);
            max = Vector3.Max(max, corners[corner]);
            // Whole numbers at block edges repeat the tile once a block; on a side the tile's top row is at the top.
            uvs[corner] = new Vector2(mirror ? du - cu : cu, dv - cv);
            light[corner] = lit;
        }

        var normal = Units[axis] * sign;
        var reverse = Vector3.Dot(Vector3.Cross(Units[u], Units[v]), normal) > 0f;
        Span<int> order = stackalloc int[6];
        order[0] = 0;
        order[1] = reverse ? 2 : 1;
        order[2] = reverse ? 1 : 2;
        order[3] = 0;
        order[4] = reverse ? 3 : 2;
        order[5] = reverse ? 2 : 3;
        var part = output[axis == 1 ? TopGroup : WallGroup(axis, sign)].PartForQuad();
        if (flat)
        {
            var at3 = tile * 3;
            var with = blend >= 0 ? blend * 3 : at3;
            part.AddQuad(corners, uvs, Lit(meanColours[at3], meanColours[with], shade), Lit(meanColours[at3 + 1], meanColours[with + 1], shade), Lit(meanColours[at3 + 2], meanColours[with + 2], shade), tile, order);
        }
        else
        {
            part.AddQuad(corners, uvs, light, tile, order);
        }
    }

    private static byte Lit(byte colour, byte other, float shade) => (byte)MathF.Round((colour + other) * 0.5f * shade);

    // The mean of each tile's opaque pixels, red, green and blue.
    private static byte[] MeanColours(CubeAtlas atlas)
    {
        var means = new byte[atlas.TileCount * 3];
        for (var tile = 0; tile < atlas.TileCount; tile++)
        {
            long r = 0, g = 0, b = 0, n = 0;
            var x0 = tile % atlas.Columns * CubeAtlas.TileSize;
            var y0 = tile / atlas.Columns * CubeAtlas.TileSize;
            for (var y = 0; y < CubeAtlas.TileSize; y++)
            {
                for (var x = 0; x < CubeAtlas.TileSize; x++)
                {
                    var at = (((y0 + y) * atlas.Width) + x0 + x) * 4;
                    if (atlas.Pixels[at + 3] >= 128)
                    {
                        r += atlas.Pixels[at];
                        g += atlas.Pixels[at + 1];
                        b += atlas.Pixels[at + 2];
                        n++;
                    }
                }
            }

            n = Math.Max(n, 1);
            means[tile * 3] = (byte)(r / n);
            means[(tile * 3) + 1] = (byte)(g / n);
            means[(tile * 3) + 2] = (byte)(b / n);
        }

        return means;
    }

    private readonly record struct Wall(int Sign, int Low, int High, int TopLook, int BodyLook)
    {
        public bool IsNone => Sign == 0;
    }
}
