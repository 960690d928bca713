/*
 * Compares two meshes of the same chunk: one that CubeMesher builds on the test thread from the
 * block objects, and one that worker threads build from a snapshot of the grid. The constructor
 * loads two neighbouring chunks and drains the spawn queue, so both sources are complete before a
 * test changes them. Tests change the world through Edit, then build the first mesh directly and
 * the second through MeshOnWorkers. The meshes must match exactly, except for a block code without
 * a look, which has a test of its own.
 */
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>A chunk's mesh read from the grids, meshed on workers, against the mesh of its block objects.</summary>
public sealed class GridMeshTests : IDisposable
{
    private static readonly CubeAtlas Atlas = BlockAtlas.Build();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every edit name starts from a
    /// fresh world and no edit leaks into the next case.
    /// </summary>
    private readonly WorldFixture world = new();

    public GridMeshTests()
    {
        world.Map.loadChunk(0, 0);
        // Chunk (1, 0) begins at x 16, so the column at x 15 has a loaded neighbour across the
        // border.
        world.Map.loadChunk(1, 0);
        // Loading only queues the blocks; until the queue is spawned the object mesh would lack
        // them while the grid already has them.
        world.DrainQueue();
    }

    public void Dispose() => world.Dispose();

    public static TheoryData<string> Edits => ["none", "dug", "tower", "glass", "border"];

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_mesh_from_the_grid_equals_the_mesh_from_the_objects(string edit)
    {
        var map = world.Map;
        var top = TopOf(5, 5);
        switch (edit)
        {
            case "dug":
                Edit(x: 5, z: 5, y: top, type: (int)BlockType.Air);
                Edit(x: 5, z: 5, y: top - 1, type: (int)BlockType.Air);
                break;
            case "tower":
                for (var y = top + 1; y < top + 6; y++)
                {
                    Edit(x: 5, z: 5, y: y, type: (int)BlockType.Brick);
                }

                break;
            case "glass":
                // A buried block seen through glass must be meshed as one beside air.
                Edit(x: 5, z: 5, y: top, type: (int)BlockType.Glass);
                break;
            case "border":
                // The last column of chunk (0, 0): the chunk across the border changes too.
                Edit(x: 15, z: 7, y: TopOf(15, 7), type: (int)BlockType.Air);
                // Raises the column beside the lowered one, so the border has both a removed and
                // an added block.
                Edit(x: 15, z: 8, y: TopOf(15, 8) + 1, type: (int)BlockType.Stone);
                break;
        }

        // Both chunks are compared after each edit, because a change at x 15 also touches the
        // faces of chunk (1, 0) at x 16.
        foreach (var cx in new[] { 0, 1 })
        {
            var group = world.Group(cx, 0);
            var fromObjects = new CubeMesh();
            new CubeMesher().Build(group, map, Atlas, fromObjects);
            var fromGrid = MeshOnWorkers(group.Object.GetRequiredComponent<CubeMeshGroup>());

            // Two empty meshes would also be equal, so this makes sure there is something to
            // compare.
            Assert.True(fromObjects.TriangleCount > 100, "chunk " + cx + " meshed to almost nothing");
            AssertSame(fromObjects, fromGrid);
        }
    }

    [Fact]
    public void A_code_without_a_look_draws_the_placeholder_where_its_object_draws_nothing()
    {
        const int Unknown = 200;
        var top = TopOf(5, 5);
        Edit(x: 5, z: 5, y: top + 1, type: Unknown);
        var group = world.Group(0, 0);
        var fromObjects = new CubeMesh();
        new CubeMesher().Build(group, world.Map, Atlas, fromObjects);

        var fromGrid = MeshOnWorkers(group.Object.GetRequiredComponent<CubeMeshGroup>());

        // Narrowed to a byte because the vertex colours it is compared with hold the tile in one
        // byte.
        var placeholder = (byte)Atlas.PlaceholderTile!.Value;
        Assert.Empty(VerticesWith(fromObjects, placeholder));
        var drawn = VerticesWith(fromGrid, placeholder);
        // At least its top is open; every placeholder corner is a corner of that one cell.
        Assert.True(drawn.Count >= 4, "no placeholder face");
        // Cells are centred on whole coordinates, so corners lie exactly half a unit away: with
        // top at 70 the cell is y 71 and its corners are at 70.5 or 71.5. Halves are exact in a
        // float, so == is enough.
        Assert.All(drawn, v => Assert.True(MathF.Abs(v.X - 5f) == 0.5f && MathF.Abs(v.Y - (top + 1)) == 0.5f && MathF.Abs(v.Z - 5f) == 0.5f, "a placeholder corner at " + v));
    }

    private int TopOf(int x, int z)
    {
        // Walks down from the highest cell; codes of zero and above are solid, so the first one
        // met is the top.
        for (var y = Map.CHUNK_HEIGHT - 1; y >= 0; y--)
        {
            if (world.Map.getBlock(x, y, z) >= 0)
            {
                return y;
            }
        }

        throw new InvalidOperationException("an empty column");
    }

    private void Edit(int x, int z, int y, int type)
    {
        if (type == (int)BlockType.Air)
        {
            world.Map.deleteBlock(x, y, z);
        }
        else
        {
            world.Map.addBlock(type, x, y, z);
        }

        // Runs after the grid has changed, so the cells around the edit are refreshed against its
        // new content.
        world.Map.updateRound(x, y, z);
    }

    private static CubeMesh MeshOnWorkers(CubeMeshGroup group)
    {
        // The pool is disposed on return, yet the caller still reads the returned mesh, so
        // disposal has to leave a finished mesh intact.
        using var jobs = new CubeMeshJobs(workers: 2, jobs: 1);
        var job = jobs.Rent()!;
        // The snapshot must be filled before Submit, which hands the job to the workers.
        group.Source!.Snapshot(job.Snapshot);
        jobs.Submit(job, Atlas);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        CubeMeshJob? done;
        // TryTake does not wait, so the result is polled for; the deadline turns a hang into a
        // failed test.
        while (!jobs.TryTake(out done))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the mesh workers never finished");
            Thread.Sleep(1);
        }

        Assert.Null(done.Error);
        return done.Mesh;
    }

    /// <summary>
    /// Compares the buffers element by element, so the same faces in another order count as a
    /// difference.
    /// </summary>
    private static void AssertSame(CubeMesh expected, CubeMesh actual)
    {
        Assert.Equal(expected.BoundsMin, actual.BoundsMin);
        Assert.Equal(expected.BoundsMax, actual.BoundsMax);
        Assert.Equal(expected.PartCount, actual.PartCount);
        for (var p = 0; p < expected.PartCount; p++)
        {
            Assert.True(expected[p].Positions.SequenceEqual(actual[p].Positions), "positions differ in part " + p);
            Assert.True(expected[p].TexCoords.SequenceEqual(actual[p].TexCoords), "texture coordinates differ in part " + p);
            Assert.True(expected[p].Colors.SequenceEqual(actual[p].Colors), "light or tiles differ in part " + p);
            Assert.True(expected[p].Indices.SequenceEqual(actual[p].Indices), "indices differ in part " + p);
        }
    }

    private static List<System.Numerics.Vector3> VerticesWith(CubeMesh mesh, byte tile)
    {
        var found = new List<System.Numerics.Vector3>();
        for (var p = 0; p < mesh.PartCount; p++)
        {
            for (var v = 0; v < mesh[p].VertexCount; v++)
            {
                // Each vertex has four colour bytes and the fourth is its tile: for vertex 2 that
                // is index 11.
                if (mesh[p].Colors[(v * 4) + 3] == tile)
                {
                    found.Add(mesh[p].Position(v));
                }
            }
        }

        return found;
    }
}
