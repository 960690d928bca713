/*
 * Compares far terrain, sampled from noise and edits alone, with the block grids of real chunks.
 * Sample turns a tile key into columns; the tests hold these against the highest solid cells, or
 * mesh them and check that a far tile and a loaded chunk close the border between them. Edits need
 * a loaded chunk, so the helpers load, edit and unload, and the records left behind then feed both
 * the sampler and the regenerated grid.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class FarTerrainTests
{
    /// <summary>
    /// The tower column, which EditAround builds in chunk (0, 0) and the coarser levels must find
    /// again.
    /// </summary>
    private const int TowerX = 5;
    private const int TowerZ = 9;
    private const int TowerTop = 200;

    /// <summary>
    /// Only chunk (0, 0) gets edits; the other two rows compare plain terrain, with negative
    /// coordinates on each axis.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 5)]
    [InlineData(7, -2)]
    public void The_finest_level_stands_at_the_highest_solid_cell_of_every_column(int cx, int cz)
    {
        using var world = new WorldFixture();
        EditAround(world.Map, cx, cz);

        var columns = Sample(world.Map, new FarTileKey(0, cx, cz));
        // EditAround has unloaded the chunk, so this grid is generated anew from noise and
        // records, independently of the far columns.
        var grid = world.Map.calcChunk(cx, cz).blocks;

        for (var lx = 0; lx < Map.CHUNK_SIZE; lx++)
        {
            for (var lz = 0; lz < Map.CHUNK_SIZE; lz++)
            {
                var top = HighestSolid(grid, lx, lz);
                var at = FarColumns.Index(lx, lz);
                Assert.True(top == columns.Top[at], "column " + lx + "," + lz + ": highest solid cell " + top + ", far terrain " + columns.Top[at]);
                Assert.Equal(grid[ChunkConfig.CellIndex(lx, top, lz)], columns.TopLook[at]);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_built_tower_raises_its_cell_at_every_coarser_level(int level)
    {
        using var world = new WorldFixture();
        EditAround(world.Map, 0, 0);
        var key = FarTileKey.Holding(level, TowerX, TowerZ);

        var columns = Sample(world.Map, key);

        // Converts world coordinates to a cell of the tile. With a minimum of 0 and a step of 2,
        // the tower at (5, 9) falls in cell (2, 4).
        var at = FarColumns.Index((TowerX - key.MinX) / key.Step, (TowerZ - key.MinZ) / key.Step);
        // One column of blocks decides the height of the whole coarse cell: the highest column
        // wins, with no averaging.
        Assert.Equal(TowerTop, columns.Top[at]);
        Assert.Equal((int)BlockType.Brick, columns.TopLook[at]);
        Assert.Equal((int)BlockType.Brick, columns.BodyLook[at]);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void A_far_tile_and_the_loaded_chunk_beside_it_leave_no_gap_along_their_border(int dx, int dz)
    {
        using var world = new WorldFixture();
        var map = world.Map;
        map.loadChunk(0, 0);
        map.loadChunk(dx, dz);
        // Steps of several blocks across the border: towers on both sides, a pit on the loaded one.
        Border(map, 0, 0, dx, dz, 12, column => AddOnTop(map, column, 4));
        Border(map, 0, 0, dx, dz, 9, column => DigTop(map, column, 3));
        // Coordinates and direction are swapped, so this tower stands in the neighbouring chunk,
        // on the side facing back to chunk (0, 0).
        Border(map, dx, dz, -dx, -dz, 4, column => AddOnTop(map, column, 5));
        map.unloadChunk(dx, dz);
        // Generated again but not loaded: the chunk is drawn as a far tile, yet its grid can be
        // read below, where getChunkConfig would refuse an absent chunk.
        map.calcChunk(dx, dz);
        // The chunk mesh is built from the group, so the queued block objects must be in it first.
        world.DrainQueue();
        var atlas = BlockAtlas.Build();
        var loaded = new CubeMesh();
        new CubeMesher().Build(world.Group(0, 0), map, atlas, loaded);
        var far = Enumerable.Range(0, FarMesher.Groups).Select(_ => new CubeMesh()).ToArray();
        new FarMesher().Build(Sample(map, new FarTileKey(0, dx, dz)), atlas, far);
        var loadedQuads = MeshQuads.Of(loaded);
        var farQuads = far.SelectMany(MeshQuads.Of).ToList();

        // The border plane, and the way from the loaded chunk towards the far tile.
        var alongX = dx != 0;
        var axis = alongX ? 0 : 2;
        var outward = alongX ? dx : dz;
        // Blocks are centred on whole coordinates, so a chunk covering 0 to 15 ends at -0.5 and
        // 15.5.
        var plane = outward > 0 ? 15.5f : -0.5f;
        var near = map.getChunkConfig(0, 0).blocks;
        var beyond = map.getChunkConfig(dx, dz).blocks;
        for (var k = 0; k < Map.CHUNK_SIZE; k++)
        {
            var (nearX, nearZ) = alongX ? (outward > 0 ? 15 : 0, k) : (k, outward > 0 ? 15 : 0);
            // Local cells in the neighbour are mirrored: when the near column is at 15, the
            // touching far column is at 0.
            var (farX, farZ) = alongX ? (outward > 0 ? 0 : 15, k) : (k, outward > 0 ? 0 : 15);
            var nearTop = HighestSolid(near, nearX, nearZ);
            var farTop = HighestSolid(beyond, farX, farZ);
            // With tops at 67 and 63, heights 64 to 67 need a face from the higher side, and 68,
            // one above both, must have none. Where both sides are solid, nothing is required.
            for (var y = 0; y <= Math.Max(nearTop, farTop) + 1; y++)
            {
                var point = alongX ? new Vector3(plane, y, k) : new Vector3(k, y, plane);
                // A face counts only if it looks away from its own solid side: outward for the
                // loaded chunk, the opposite way for the far tile.
                var fromNear = loadedQuads.Any(q => q.Axis == axis && q.Facing == outward && q.Covers(point));
                var fromFar = farQuads.Any(q => q.Axis == axis && q.Facing == -outward && q.Covers(point));
                var what = "border square y " + y + ", " + k + " along the border";
                // Solid on one side only: the solid side must show its face, or the eye looks through.
                if (y <= nearTop && y > farTop)
                {
                    Assert.True(fromNear, what + ": the loaded side shows no face");
                }

                if (y <= farTop && y > nearTop)
                {
                    Assert.True(fromFar, what + ": the far side shows no face");
                }

                if (y > nearTop && y > farTop)
                {
                    Assert.False(fromNear || fromFar, what + ": a face stands in the air");
                }
            }
        }
    }

    // The column at position k along the border of chunk (cx, cz) that faces the chunk (cx + dx, cz + dz).
    private static void Border(Map map, int cx, int cz, int dx, int dz, int k, Action<(int X, int Z)> edit)
    {
        // The axis with a direction is pinned to the border cell, and the other takes k. For chunk
        // (-1, 0) facing (1, 0) with k = 4 this gives x = -16 + 15 = -1 and z = 4.
        var lx = dx > 0 ? 15 : dx < 0 ? 0 : k;
        var lz = dz > 0 ? 15 : dz < 0 ? 0 : k;
        edit(((cx * Map.CHUNK_SIZE) + lx, (cz * Map.CHUNK_SIZE) + lz));
    }

    private static void AddOnTop(Map map, (int X, int Z) column, int blocks)
    {
        // The top is read once, before the loop, so the blocks added do not move its end.
        var top = HighestSolid(map, column.X, column.Z);
        for (var y = top + 1; y <= top + blocks; y++)
        {
            map.addBlock((int)BlockType.Planks, column.X, y, column.Z);
        }
    }

    private static void DigTop(Map map, (int X, int Z) column, int blocks)
    {
        var top = HighestSolid(map, column.X, column.Z);
        for (var y = top; y > top - blocks; y--)
        {
            map.deleteBlock(column.X, y, column.Z);
        }
    }

    private static int HighestSolid(Map map, int x, int z)
    {
        var y = Map.CHUNK_HEIGHT - 1;
        // Ends even in an empty column, because getBlock answers Null, not Air, below height 0.
        // The chunk must exist, or getBlock throws.
        while (map.getBlock(x, y, z) == (int)BlockType.Air)
        {
            y--;
        }

        return y;
    }

    private static FarColumns Sample(Map map, FarTileKey key)
    {
        var edits = new List<FarEdit>();
        // Edits are gathered on the map first; the sampler then works from that list and its own
        // copy of the noise, without touching the map's chunks.
        map.CopyEdits(key, edits);
        var columns = new FarColumns();
        new FarSampler(map.sNoise.Copy()).Fill(key, edits, columns);
        return columns;
    }

    private static int HighestSolid(int[] grid, int lx, int lz)
    {
        for (var y = Map.CHUNK_HEIGHT - 1; y >= 0; y--)
        {
            if (grid[ChunkConfig.CellIndex(lx, y, lz)] != (int)BlockType.Air)
            {
                return y;
            }
        }

        // A column with no solid cell gives the value the far columns use for empty, so the two
        // can be compared directly.
        return FarColumns.Empty;
    }

    // In chunk (0, 0): a brick tower, two columns dug down from their tops, and a block floating above a third.
    private static void EditAround(Map map, int cx, int cz)
    {
        if (cx != 0 || cz != 0)
        {
            return;
        }

        map.loadChunk(0, 0);
        var grid = map.getChunkConfig(0, 0).blocks;
        for (var y = HighestSolid(grid, TowerX, TowerZ) + 1; y <= TowerTop; y++)
        {
            map.addBlock((int)BlockType.Brick, TowerX, y, TowerZ);
        }

        foreach (var (x, z) in new[] { (8, 8), (0, 15) })
        {
            // Found before the first deletion, so top and top - 1 are the two uppermost cells of
            // the untouched column.
            var top = HighestSolid(grid, x, z);
            map.deleteBlock(x, top, z);
            map.deleteBlock(x, top - 1, z);
        }

        // Six above the top leaves five cells of air under the glass, which must still count as
        // the highest solid cell.
        map.addBlock((int)BlockType.Glass, 12, HighestSolid(grid, 12, 3) + 6, 3);
        map.unloadChunk(0, 0);
        // Loading chunk (0, 0) also generated its four neighbours. They are unloaded too, so that
        // later reads start from records and not from leftover grids.
        foreach (var (x, z) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            map.unloadChunk(x, z);
        }
    }
}
