/*
 * Tests which far tiles are chosen for drawing around a viewpoint, using an in-memory set of tiles
 * in place of real terrain. Tiles answers the selection's questions about what is built and what
 * is drawn up close, and collects the tiles it asks for. A test builds all of these for one
 * viewpoint, chooses again from the same or a moved one, and hands the result to AssertCoverage,
 * which counts chunk by chunk for overlaps and holes.
 */
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class FarSelectionTests
{
    private const float Reach = 512f;

    // Chunks -2..2 stand loaded around the origin; the window that may hold loaded chunks is one wider.
    private static readonly ChunkWindow Close = new(-3, 3, -3, 3);

    [Fact]
    public void Once_every_tile_asked_for_is_built_they_cover_the_reach_once_and_never_a_loaded_chunk()
    {
        var tiles = new Tiles();

        tiles.BuildEverythingAskedFor(0f, 0f);
        var shown = tiles.Choose(0f, 0f);

        AssertCoverage(shown, 0f, 0f, 0f, 0f);
        // Only single chunks meet the loaded ones.
        Assert.All(shown.Where(key => Close.Grown(1).Overlaps(key)), key => Assert.Equal(0, key.Level));
    }

    /// <summary>
    /// The moves are one whole chunk along x, a step that ends inside a chunk on both axes, and
    /// four chunks along both axes.
    /// </summary>
    [Theory]
    [InlineData(16f, 0f)]
    [InlineData(-23f, 40f)]
    [InlineData(64f, 64f)]
    public void After_a_move_the_tiles_built_before_leave_no_hole_until_the_new_ones_come(float dx, float dz)
    {
        var tiles = new Tiles();
        tiles.BuildEverythingAskedFor(0f, 0f);

        // Nothing is built for the new viewpoint, so the choice has only the tiles made around the
        // origin to draw from.
        var shown = tiles.Choose(dx, dz);

        // If the move asked for nothing new, the case of missing tiles would not be tested at all.
        Assert.NotEmpty(tiles.Wanted);
        AssertCoverage(shown, dx, dz, 0f, 0f);
    }

    // Every chunk within reach of both points, and not loaded, is drawn by exactly one tile.
    private static void AssertCoverage(List<FarTileKey> shown, float x, float z, float x0, float z0)
    {
        var count = new Dictionary<(int, int), int>();
        foreach (var key in shown)
        {
            // A tile of level n is 2^n chunks wide: level 3 adds one to each of 8 x 8 = 64 chunks.
            var n = 1 << key.Level;
            for (var cx = key.FirstChunkX; cx < key.FirstChunkX + n; cx++)
            {
                for (var cz = key.FirstChunkZ; cz < key.FirstChunkZ + n; cz++)
                {
                    Assert.False(Tiles.Loaded(cx, cz), "tile " + key + " covers loaded chunk " + cx + "," + cz);
                    count[(cx, cz)] = count.GetValueOrDefault((cx, cz)) + 1;
                }
            }
        }

        Assert.All(count, entry => Assert.True(entry.Value == 1, "chunk " + entry.Key + " is drawn " + entry.Value + " times"));
        // 512 / 16 = 32, so chunks -32 to 32 are examined on each axis.
        var range = (int)(Reach / 16f);
        for (var cx = -range; cx <= range; cx++)
        {
            for (var cz = -range; cz <= range; cz++)
            {
                var chunk = new FarTileKey(0, cx, cz);
                // A hole counts only closer than 512 - 256 = 256 to both the present viewpoint and
                // the one the tiles were built for. Beyond that, the loop demands nothing.
                var inReach = chunk.DistanceTo(x, z) < Reach - 256f && chunk.DistanceTo(x0, z0) < Reach - 256f;
                if (inReach && !Tiles.Loaded(cx, cz))
                {
                    Assert.True(count.ContainsKey((cx, cz)), "a hole at chunk " + cx + "," + cz);
                }
            }
        }
    }

    private sealed class Tiles : IFarTiles
    {
        private readonly Dictionary<FarTileKey, FarMesh> built = [];
        /// <summary>
        /// The selection hands back meshes, so this reverse map is needed to tell which tile each
        /// one stands for.
        /// </summary>
        private readonly Dictionary<FarMesh, FarTileKey> keys = [];
        private readonly List<FarMesh> visible = [];
        private readonly FarSelection selection = new();

        public List<(FarTileKey Key, float Distance)> Wanted { get; } = [];

        /// <summary>
        /// Static, so that AssertCoverage judges by the same 5 x 5 chunks that the selection is
        /// told about.
        /// </summary>
        public static bool Loaded(int cx, int cz) => Math.Abs(cx) <= 2 && Math.Abs(cz) <= 2;

        public bool DrawnUpClose(int cx, int cz) => Loaded(cx, cz);

        /// <summary>
        /// Null for a tile that is not built, which tells the selection that it cannot be drawn
        /// yet.
        /// </summary>
        public FarMesh? Ready(FarTileKey key) => built.GetValueOrDefault(key);

        /// <summary>
        /// The same two lists go into each call, and the selection refills them. The returned list
        /// is new, so a later call leaves an earlier result alone.
        /// </summary>
        public List<FarTileKey> Choose(float x, float z)
        {
            selection.Choose(x, z, Reach, Close, this, visible, Wanted);
            return [.. visible.Select(mesh => keys[mesh])];
        }

        public void BuildEverythingAskedFor(float x, float z)
        {
            // Tiles may be asked for in stages, with new requests once earlier ones are built, so
            // choosing and building repeat until nothing is wanted.
            for (var round = 0; round < 10; round++)
            {
                Choose(x, z);
                if (Wanted.Count == 0)
                {
                    return;
                }

                // Choose must not be called inside this loop: it refills Wanted, and changing a
                // list while it is enumerated throws.
                foreach (var (key, _) in Wanted)
                {
                    var mesh = new FarMesh([new CubeMesh()], flat: false, new FarWalls());
                    built[key] = mesh;
                    keys[mesh] = key;
                }
            }

            // Ten rounds that still end in requests mean the selection does not settle; failing
            // here prevents an endless loop.
            throw new InvalidOperationException("the far terrain kept asking for more tiles");
        }
    }
}
