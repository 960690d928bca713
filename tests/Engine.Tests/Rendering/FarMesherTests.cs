/*
 * Tests the mesh that FarMesher builds from a tile of column heights, and the runs of it that
 * FarWalls picks for an eye or a view. Random tiles go through Columns and Build, and MeshQuads
 * turns the groups back into quads that are compared with the heights, not with a stored mesh. The
 * wall tests pass a FarWalls to Build, which has to run before Facing, Reach or Seen is asked.
 * Seen is checked against InView, a separate clip of each quad, so that a fault in the culling
 * cannot hide itself.
 */
using System.Numerics;
using CsCheck;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class FarMesherTests
{
    /// <summary>
    /// A tile is N by N cells, each Step blocks wide, and the height and look arrays hold one entry
    /// per cell in the order of FarColumns.Index.
    /// </summary>
    private const int N = FarColumns.Cells;

    // Three looks with distinct tiles: (top, side, bottom) = (0, 1, 2), (3, 4, 5), (6, 7, 8).
    private static CubeAtlas Atlas()
    {
        // No tile number is used twice, so the number on a quad tells both which look it came from
        // and whether it is a top or a side.
        var atlas = new CubeAtlas(9);
        atlas.AddLook(0, 1, 2);
        atlas.AddLook(3, 4, 5);
        atlas.AddLook(6, 7, 8);
        return atlas;
    }

    /// <summary>
    /// Steps come out as 1, 2 or 4. Heights run from Empty up to 4, a range small enough that level
    /// neighbours, steps and holes all turn up often.
    /// </summary>
    private static readonly Gen<(int Step, int[] Tops, int[] Looks)> Tiles =
        Gen.Select(
            Gen.Int[0, 2].Select(level => 1 << level),
            Gen.Int[FarColumns.Empty, 4].Array[N * N],
            Gen.Int[0, 2].Array[N * N]);

    [Fact]
    public void Every_cell_has_one_top_and_every_step_between_cells_or_down_the_tile_edge_one_wall_facing_the_lower_side()
    {
        var atlas = Atlas();
        SeededSample.Run(Tiles, 40, tile =>
        {
            // The tile lies far from the origin, below zero in x and above it in z, so an origin
            // that is dropped or has its sign lost shows up.
            var columns = Columns(tile.Step, -37, 21, tile.Tops, tile.Looks);
            var groups = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
            var mesher = new FarMesher();
            mesher.Build(columns, atlas, groups);
            Assert.Equal(tile.Step >= mesher.FlatFromStep, mesher.BuiltFlat);
            var quads = new List<MeshQuad>();
            for (var g = 0; g < groups.Length; g++)
            {
                // A renderer skips a group by the way it faces, so each face must sit in its own.
                foreach (var quad in MeshQuads.Of(groups[g]))
                {
                    Assert.Equal(g, quad.Axis == 1 ? FarMesher.TopGroup : FarMesher.WallGroup(quad.Axis, quad.Facing));
                    quads.Add(quad);
                }
            }

            for (var i = 0; i < N; i++)
            {
                for (var j = 0; j < N; j++)
                {
                    var at = FarColumns.Index(i, j);
                    // The probe lies on the cell's own top face: a top block at 3 has its face at
                    // 3.5. A top at another height is not counted here.
                    var centre = new Vector3(CellCentre(columns.OriginX, i, tile.Step), columns.Top[at] + 0.5f, CellCentre(columns.OriginZ, j, tile.Step));
                    var tops = quads.Where(q => q.Axis == 1 && q.Covers(centre)).ToList();
                    if (columns.Top[at] == FarColumns.Empty)
                    {
                        Assert.Empty(tops);
                        continue;
                    }

                    var top = Assert.Single(tops);
                    Assert.Equal(+1, top.Facing);
                    Assert.Equal(atlas.GetLook(columns.TopLook[at]).Top, top.Tile);
                }
            }

            foreach (var alongX in new[] { true, false })
            {
                // N cells have N + 1 boundaries; the first and last are the tile's own edges,
                // where the skirts hang.
                for (var b = 0; b <= N; b++)
                {
                    for (var k = 0; k < N; k++)
                    {
                        AssertWallsAt(columns, atlas, quads, alongX, b, k, mesher.BuiltFlat);
                    }
                }
            }
        });
    }

    [Fact]
    public void A_top_reaching_past_its_own_cells_lies_only_under_higher_ones()
    {
        var atlas = Atlas();
        SeededSample.Run(Tiles, 40, tile =>
        {
            var columns = Columns(tile.Step, 5, -3, tile.Tops, tile.Looks);
            var groups = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
            new FarMesher().Build(columns, atlas, groups);
            foreach (var top in MeshQuads.Of(groups[FarMesher.TopGroup]))
            {
                // Each top is held against the whole tile, because a merged quad may cover cells
                // other than those it was made for.
                for (var i = 0; i < N; i++)
                {
                    for (var j = 0; j < N; j++)
                    {
                        var at = FarColumns.Index(i, j);
                        var centre = new Vector3(CellCentre(columns.OriginX, i, tile.Step), top.Plane, CellCentre(columns.OriginZ, j, tile.Step));
                        if (!top.Covers(centre))
                        {
                            continue;
                        }

                        // Over a lower cell it would float in the air; over a level one of another look, fight it for the pixels.
                        var height = columns.Top[at] + 0.5f;
                        Assert.True(height >= top.Plane, "top at " + top.Plane + " over cell " + i + "," + j + " of height " + height);
                        if (height == top.Plane)
                        {
                            Assert.Equal(atlas.GetLook(columns.TopLook[at]).Top, top.Tile);
                        }
                    }
                }
            }
        });
    }

    [Fact]
    public void The_walls_facing_an_eye_are_the_run_it_names_and_none_of_the_rest_faces_it()
    {
        var atlas = Atlas();
        var eyes = Gen.Select(Gen.Float[-40f, 40f], Gen.Float[-40f, 40f]);
        SeededSample.Run(Gen.Select(Tiles, eyes), 40, sample =>
        {
            var (tile, (ex, ez)) = sample;
            var columns = Columns(tile.Step, 0, 0, tile.Tops, tile.Looks);
            var groups = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
            var walls = new FarWalls();
            new FarMesher().Build(columns, atlas, groups, walls);
            // Eyes around and over the tile, in its own scale.
            var eyeX = ex * tile.Step;
            var eyeZ = ez * tile.Step;
            for (var g = 0; g < FarMesher.Groups; g++)
            {
                // The run is counted in triangles within the group, and the group's full triangle
                // count is passed in with the eye.
                var (first, count) = walls.Facing(g, eyeX, eyeZ, groups[g].TriangleCount);
                var quads = MeshQuads.Of(groups[g]);
                for (var q = 0; q < quads.Count; q++)
                {
                    var quad = quads[q];
                    // Quad q is triangles 2q and 2q + 1, and both must lie in the run. With first
                    // 4 and count 6, quads 2, 3 and 4 are in. This needs the quads in the order
                    // the mesh holds them.
                    var inRun = (q * 2) >= first && (q * 2) + 2 <= first + count;
                    // Tops have no side-on eye to compare, so they count as facing whatever the
                    // eye, and the run must hold them all.
                    var eye = quad.Axis == 0 ? eyeX : quad.Axis == 2 ? eyeZ : float.MaxValue;
                    var faces = quad.Axis == 1 || (quad.Facing > 0 ? eye > quad.Plane : eye < quad.Plane);
                    Assert.True(inRun || !faces, "group " + g + " quad on plane " + quad.Plane + " faces the eye at " + eyeX + ", " + eyeZ + " but is left out");
                    // An eye exactly on a wall's plane sees it edge-on, so the run may hold that
                    // wall or leave it out.
                    Assert.True(!inRun || faces || eye == quad.Plane, "group " + g + " quad on plane " + quad.Plane + " is drawn for the eye at " + eyeX + ", " + eyeZ + " behind it");
                }
            }
        });
    }

    [Fact]
    public void Every_face_a_view_sees_of_a_tile_is_in_the_run_drawn_for_it()
    {
        var atlas = Atlas();
        var views = Gen.Select(Gen.Float[-40f, 40f], Gen.Float[-3f, 12f], Gen.Float[-40f, 40f], Gen.Float[0f, 360f], Gen.Float[-60f, 60f]);
        SeededSample.Run(Gen.Select(Tiles, views), 60, sample =>
        {
            var (tile, (ex, ey, ez, yaw, pitch)) = sample;
            var columns = Columns(tile.Step, 0, 0, tile.Tops, tile.Looks);
            var groups = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
            var walls = new FarWalls();
            new FarMesher().Build(columns, atlas, groups, walls);
            // Only x and z grow with the step. Heights are in blocks at each step, so the eye's y
            // stays as drawn.
            var eye = new Vector3(ex * tile.Step, ey, ez * tile.Step);
            var viewProjection = ViewProjection(eye, yaw, pitch);
            var reach = walls.Reach(Frustum.FromViewProjection(viewProjection), groups[0].BoundsMin.Y, groups[0].BoundsMax.Y);
            for (var g = 0; g < FarMesher.Groups; g++)
            {
                var (first, count) = walls.Seen(g, eye.X, eye.Z, reach, groups[g].TriangleCount);
                var quads = MeshQuads.Of(groups[g]);
                for (var q = 0; q < quads.Count; q++)
                {
                    var quad = quads[q];
                    var inRun = (q * 2) >= first && (q * 2) + 2 <= first + count;
                    var across = quad.Axis == 0 ? eye.X : quad.Axis == 2 ? eye.Z : float.MaxValue;
                    var faces = quad.Axis == 1 || (quad.Facing > 0 ? across > quad.Plane : across < quad.Plane);
                    // This goes one way only: a quad that faces the eye and is in view must be
                    // drawn, but drawing one that is out of view is allowed. The next test keeps
                    // Seen from passing by drawing everything.
                    Assert.True(inRun || !faces || !InView(viewProjection, quad), "group " + g + " quad " + quad.Min + " to " + quad.Max + " is seen from " + eye + " but left out");
                }
            }
        });
    }

    [Theory]
    // Beside a tile 64 blocks wide, looking along its side: the view takes in only its nearer rows.
    [InlineData(-20f, 32f, 0f)]
    // Over its middle, looking down one way: the half behind is out of view.
    [InlineData(32f, 32f, 90f)]
    public void A_view_that_takes_in_part_of_a_tile_draws_less_of_it(float x, float z, float yaw)
    {
        // The heights repeat 0, 2, 4, 1, 3, so cells next to each other in the array differ and
        // there are many walls to leave out. None is empty.
        var tops = Enumerable.Range(0, N * N).Select(i => (i * 7) % 5).ToArray();
        var columns = Columns(4, 0, 0, tops, new int[N * N]);
        var groups = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
        var walls = new FarWalls();
        new FarMesher().Build(columns, Atlas(), groups, walls);
        var eye = new Vector3(x, 10f, z);
        var reach = walls.Reach(Frustum.FromViewProjection(ViewProjection(eye, yaw, 0f)), groups[0].BoundsMin.Y, groups[0].BoundsMax.Y);
        var seen = 0;
        var facing = 0;
        for (var g = 0; g < FarMesher.Groups; g++)
        {
            seen += walls.Seen(g, eye.X, eye.Z, reach, groups[g].TriangleCount).Count;
            facing += walls.Facing(g, eye.X, eye.Z, groups[g].TriangleCount).Count;
        }

        // Both sums are in triangles. At least one must be drawn, and fewer than facing alone
        // would give, or the view has cut nothing.
        Assert.InRange(seen, 1, facing - 1);
    }

    private static Matrix4x4 ViewProjection(Vector3 eye, float yaw, float pitch) =>
        ViewMath.ViewProjection(new ViewPoint(eye, EulerAngles.ToQuaternion(new Vector3(pitch, yaw, 0f)), 60f, 0.1f, 1000f, 16f / 9f));

    // Whether any of the quad lies inside the view: its corners in clip space, cut by each side of the clip cube.
    private static bool InView(Matrix4x4 viewProjection, MeshQuad quad)
    {
        // The two axes that lie in the quad's plane; a wall with axis 0 spans y and z.
        var (u, v) = quad.Axis switch { 0 => (1, 2), 1 => (0, 2), _ => (0, 1) };
        var polygon = new List<Vector4>();
        // The corners go round the rim in order, since the clipping below joins each one to the
        // next. Crosswise order would make a bow tie.
        foreach (var (cu, cv) in new[] { (0, 0), (1, 0), (1, 1), (0, 1) })
        {
            var corner = quad.Min;
            corner[u] = cu == 0 ? quad.Min[u] : quad.Max[u];
            corner[v] = cv == 0 ? quad.Min[v] : quad.Max[v];
            polygon.Add(Vector4.Transform(new Vector4(corner, 1f), viewProjection));
        }

        // Half the side number picks the axis and its parity the sign, so side 3 keeps y up to w.
        // Cutting before any division by w keeps corners behind the eye from flipping to the
        // front.
        for (var side = 0; side < 6 && polygon.Count > 0; side++)
        {
            // Inside where w ± the side's axis is positive, with a hair to spare against rounding.
            float Inside(Vector4 p) => p.W + ((side % 2 == 0 ? 1f : -1f) * (side / 2 == 0 ? p.X : side / 2 == 1 ? p.Y : p.Z)) - 1e-3f;
            var cut = new List<Vector4>();
            for (var i = 0; i < polygon.Count; i++)
            {
                var a = polygon[i];
                var b = polygon[(i + 1) % polygon.Count];
                var (da, db) = (Inside(a), Inside(b));
                if (da >= 0f)
                {
                    cut.Add(a);
                }

                if ((da >= 0f) != (db >= 0f))
                {
                    // The edge is cut where the distance reaches zero: with da 3 and db -1 that is
                    // 0.75 of the way from a to b. One is negative and the other is not, so the
                    // divisor is never zero.
                    cut.Add(Vector4.Lerp(a, b, da / (da - db)));
                }
            }

            polygon = cut;
        }

        // Fewer than three points enclose no area, so nothing of the quad is left in view.
        return polygon.Count >= 3;
    }

    /// <summary>
    /// Checks one boundary between two cells, layer by layer. With tops of 3 before and 1 after,
    /// layers 2 and 3 must each be covered by exactly one wall facing +1, and the other layers by
    /// none. Boundary b lies between cells b - 1 and b, and k runs along it.
    /// </summary>
    private static void AssertWallsAt(FarColumns c, CubeAtlas atlas, List<MeshQuad> quads, bool alongX, int b, int k, bool flat)
    {
        var axis = alongX ? 0 : 2;
        int? before = b > 0 ? (alongX ? FarColumns.Index(b - 1, k) : FarColumns.Index(k, b - 1)) : null;
        int? after = b < N ? (alongX ? FarColumns.Index(b, k) : FarColumns.Index(k, b)) : null;
        // Outside the tile stands the floor, so the tile's edge hangs a skirt down to it.
        var topBefore = before is { } x ? c.Top[x] : -1;
        var topAfter = after is { } y ? c.Top[y] : -1;
        var plane = (alongX ? c.OriginX : c.OriginZ) + (b * c.Step) - 0.5f;
        var across = CellCentre(alongX ? c.OriginZ : c.OriginX, k, c.Step);
        var high = Math.Max(topBefore, topAfter);
        var low = Math.Min(topBefore, topAfter);
        // Level tops pick the cell after, which may be null at the far edge. It is not read then,
        // as low equals high and each layer leaves the loop early.
        var upper = topBefore > topAfter ? before : after;
        for (var layer = -1; layer <= 5; layer++)
        {
            var point = alongX ? new Vector3(plane, layer, across) : new Vector3(across, layer, plane);
            var walls = quads.Where(q => q.Axis == axis && q.Covers(point)).ToList();
            if (layer <= low || layer > high)
            {
                Assert.Empty(walls);
                continue;
            }

            var wall = Assert.Single(walls);
            Assert.Equal(topBefore > topAfter ? +1 : -1, wall.Facing);
            // Atlas walls show the upper block's side atop the body's; flat ones are one band, of the upper block.
            var upperBlock = flat || layer == high;
            var look = upperBlock ? c.TopLook[upper!.Value] : c.BodyLook[upper!.Value];
            Assert.Equal(atlas.GetLook(look).Side, wall.Tile);
        }
    }

    /// <summary>
    /// Block centres lie on whole numbers, so a cell starts half a block before its first one. With
    /// origin 0 and step 4, cell 0 runs from -0.5 to 3.5 and its centre is 1.5.
    /// </summary>
    private static float CellCentre(int origin, int cell, int step) => origin + (cell * step) + (step / 2f) - 0.5f;

    private static FarColumns Columns(int step, int x0, int z0, int[] tops, int[] looks)
    {
        var columns = new FarColumns { Step = step, OriginX = x0 * step * N, OriginZ = z0 * step * N };
        for (var i = 0; i < N * N; i++)
        {
            columns.Top[i] = tops[i];
            columns.TopLook[i] = looks[i];
            // The body's look always differs from the top's, look 2 going with body 0, so a wall
            // that takes the wrong one shows a different side tile.
            columns.BodyLook[i] = (looks[i] + 1) % 3;
        }

        return columns;
    }
}
