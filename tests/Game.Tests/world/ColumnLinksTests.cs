using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>
/// A chunk's mesh tells which faces of each of its sections a cave links, from the snapshot's box
/// alone; that must agree with the grid itself, caves and edits included, or a cave in sight is
/// left out of the picture.
/// </summary>
public sealed class ColumnLinksTests : IDisposable
{
    private static readonly CubeAtlas Atlas = BlockAtlas.Build();

    private readonly WorldFixture world = new();

    public ColumnLinksTests()
    {
        world.Storage.WriteFile(world.Storage.WorldFile(WorldFixture.WorldName, "terrain.json"), "{\"worldType\":\"Natural\"}");
        world.Reopen();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Each_section_links_the_faces_its_caves_join_in_the_grid_before_and_after_a_shaft_is_dug()
    {
        var (cx, cz, cave) = CaveChunk();
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                world.Map.loadChunk(cx + dx, cz + dz);
            }
        }

        world.DrainQueue();
        AssertLinksMatchGrid(cx, cz);

        // A shaft from the surface down into the cave opens it to the sky.
        for (var y = Map.CHUNK_HEIGHT - 1; y > cave.y; y--)
        {
            if (world.Map.getBlock(cave.x, y, cave.z) >= 0)
            {
                world.Map.deleteBlock(cave.x, y, cave.z);
                world.Map.updateRound(cave.x, y, cave.z);
            }
        }

        var walk = new SectionWalk();
        foreach (var (section, links) in AssertLinksMatchGrid(cx, cz))
        {
            walk.Add(section, links);
        }

        // Looking down the shaft from the sky over it, the cave is in sight.
        walk.Walk(new System.Numerics.Vector3(cave.x, Map.CHUNK_HEIGHT - 8, cave.z));
        Assert.True(walk.Reached > 0, "the walk did not start");
        Assert.True(walk.Sees(CubeSection.OfCell(cave.x, cave.y, cave.z)), "the cave under the shaft is hidden");
    }

    private CubeSectionLinks[] AssertLinksMatchGrid(int cx, int cz)
    {
        var snapshot = new CubeSnapshot();
        world.Group(cx, cz).Object.GetRequiredComponent<CubeMeshGroup>().Source!.Snapshot(snapshot);
        var mesh = new CubeMesh();
        new CubeMesher().Build(snapshot, Atlas, mesh);
        var sections = mesh.Sections.ToArray();
        Assert.Equal(Map.CHUNK_HEIGHT / CubeSection.Size, sections.Length);
        var flood = new SectionFlood();
        var grid = new GridCells(world.Map);
        foreach (var (section, links) in sections)
        {
            Assert.Equal((cx, cz), (section.X, section.Z));
            Assert.True(flood.Links(section, grid) == links, "section " + section.Y + " links " + links.Bits + ", the grid " + flood.Links(section, grid).Bits);
        }

        return sections;
    }

    /// <summary>A chunk near the origin with a clear cell deep under its surface, and that cell.</summary>
    private (int cx, int cz, (int x, int y, int z) cell) CaveChunk()
    {
        for (var cx = 0; cx < 8; cx++)
        {
            for (var cz = 0; cz < 8; cz++)
            {
                world.Map.calcChunk(cx, cz);
                for (var lx = 0; lx < Map.CHUNK_SIZE; lx++)
                {
                    for (var lz = 0; lz < Map.CHUNK_SIZE; lz++)
                    {
                        var x = (cx * Map.CHUNK_SIZE) + lx;
                        var z = (cz * Map.CHUNK_SIZE) + lz;
                        for (var y = 8; y < 40; y++)
                        {
                            if (world.Map.getBlock(x, y, z) == (int)BlockType.Air && world.Map.getBlock(x, y + 1, z) >= 0)
                            {
                                return (cx, cz, (x, y, z));
                            }
                        }
                    }
                }
            }
        }

        throw new InvalidOperationException("no cave near the origin");
    }

    private readonly struct GridCells(Map map) : IClearCells
    {
        public bool IsClear(int x, int y, int z) => y >= 0 && (y >= Map.CHUNK_HEIGHT || !BlockKinds.IsOpaque(map.getBlock(x, y, z)));
    }
}
