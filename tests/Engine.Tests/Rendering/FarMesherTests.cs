using System.Numerics;
using CsCheck;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class FarMesherTests
{
    private const int N = FarColumns.Cells;

    // Three looks with distinct tiles: (top, side, bottom) = (0, 1, 2), (3, 4, 5), (6, 7, 8).
    private static CubeAtlas Atlas()
    {
        var atlas = new CubeAtlas(9);
        atlas.AddLook(0, 1, 2);
        atlas.AddLook(3, 4, 5);
        atlas.AddLook(6, 7, 8);
        return atlas;
    }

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

    private static float CellCentre(int origin, int cell, int step) => origin + (cell * step) + (step / 2f) - 0.5f;

    private static FarColumns Columns(int step, int x0, int z0, int[] tops, int[] looks)
    {
        var columns = new FarColumns { Step = step, OriginX = x0 * step * N, OriginZ = z0 * step * N };
        for (var i = 0; i < N * N; i++)
        {
            columns.Top[i] = tops[i];
            columns.TopLook[i] = looks[i];
            columns.BodyLook[i] = (looks[i] + 1) % 3;
        }

        return columns;
    }
}
