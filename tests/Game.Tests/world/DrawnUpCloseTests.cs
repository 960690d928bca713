using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;

namespace Cubestead.Game.Tests.World;

/// <summary>
/// When a loaded chunk stands where far terrain would, so the far tile goes: once its blocks are
/// all in the scene, or as soon as the renderer draws its mesh, which is read from the grid and
/// whole while the block objects are still coming.
/// </summary>
public sealed class DrawnUpCloseTests : IDisposable
{
    private readonly WorldFixture world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_chunk_stands_up_close_once_its_mesh_is_shown_or_its_blocks_are_all_in()
    {
        var map = world.Map;
        map.loadChunk(0, 0);
        var mesh = world.Group(0, 0).Object.GetRequiredComponent<CubeMeshGroup>();
        Assert.True(map.getBlocksToLoadCount() > 0, "the chunk's blocks came at once: the case shows nothing");
        Assert.False(UpClose(), "a chunk still spawning its blocks, with no mesh drawn");

        mesh.Shown = true;
        Assert.True(UpClose(), "a chunk whose mesh is drawn, its blocks still coming");

        mesh.Shown = false;
        world.DrainQueue();
        Assert.True(UpClose(), "a chunk with all its blocks in");

        map.unloadChunk(0, 0);
        mesh.Shown = true;
        Assert.False(UpClose(), "an unloaded chunk, whatever mesh is left of it");
    }

    private bool UpClose() => world.Map.DrawnUpClose(0, 0);
}
