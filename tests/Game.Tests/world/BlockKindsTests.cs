/*
 * Checks that the table of block kinds, the block templates and the painted atlas agree with one
 * another. The first tests take the game's real templates and atlas and look at their contents,
 * down to the alpha of single pixels. The later ones probe the edges of the known codes, then
 * break one piece at a time to see that BlockKinds.Check names the code at fault.
 */
using System.Globalization;
using Cubestead.Engine;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class BlockKindsTests
{
    [Fact]
    public void The_games_own_templates_and_atlas_pass_the_start_up_check()
    {
        var templates = BlockTemplates.Create();
        var atlas = BlockAtlas.Build();

        // Check reports a problem by throwing InvalidOperationException, so returning at all is
        // the pass.
        BlockKinds.Check(templates, atlas);

        Assert.Equal(BlockKinds.Count, atlas.LookCount);
        Assert.Equal(["Glass"], BlockKinds.All.Take(10).Where(k => !k.Opaque).Select(k => k.Name));
        // Codes 0 to 3 keep their meaning, so worlds made before open unchanged.
        Assert.Equal(["Stone", "Soil", "Grass", "Sand"], templates.Take(4).Select(t => t.Name));
    }

    [Fact]
    public void No_two_kinds_look_alike_and_every_pixel_is_cut_out_with_opaque_kinds_whole()
    {
        var atlas = BlockAtlas.Build();

        // The three tiles are compared as one triple: kinds may share a tile, as (1, 2, 3) and (1,
        // 2, 4) do, but not all three.
        var looks = BlockKinds.All.Select(k => (k.Top, k.Side, k.Bottom)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        // The cubes are drawn without sorting: a pixel is either solid or clear.
        Assert.All(atlas.Pixels.Where((_, i) => i % 4 == 3), a => Assert.True(a is 0 or 255));
        foreach (var kind in BlockKinds.All.Where(k => k.Opaque))
        {
            // The faces behind an opaque block are never drawn, so a hole in it would show the void.
            var tiles = atlas.GetLook(kind.Value);
            Assert.True(new[] { tiles.Top, tiles.Side, tiles.Bottom }.All(t => Whole(atlas, t)), kind.Name + " has a clear pixel");
        }
    }

    [Theory]
    [InlineData(BlockType.TallGrass, true)]
    [InlineData(BlockType.YellowFlower, true)]
    // A torch far off still marks a lit place, and a crown is filled in rather than left out.
    [InlineData(BlockType.Torch, false)]
    [InlineData(BlockType.Leaves, false)]
    public void Plants_are_the_detail_left_out_at_a_distance(BlockType kind, bool detail)
    {
        Assert.Equal(detail, BlockAtlas.Build().IsDetail((int)kind));
    }

    /// <summary>
    /// True when each pixel of the tile has alpha 255; stops at the first that has not.
    /// </summary>
    private static bool Whole(CubeAtlas atlas, int tile)
    {
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                // Tiles are numbered along a row, then down. With 4 columns, tile 6 is in column 2
                // of row 1, so its pixels start at x = 2 * TileSize, y = TileSize.
                var px = (tile % atlas.Columns * CubeAtlas.TileSize) + x;
                var py = (tile / atlas.Columns * CubeAtlas.TileSize) + y;
                // Pixels lie row by row at four bytes each, with alpha as the fourth byte.
                if (atlas.Pixels[(((py * atlas.Width) + px) * 4) + 3] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The values on both sides of each end: codes run from 0 to Count - 1 without a gap at either
    /// edge.
    /// </summary>
    public static TheoryData<int, bool> CodeEdges => new()
    {
        { -1, false },
        { 0, true },
        { BlockKinds.Count - 1, true },
        { BlockKinds.Count, false },
    };

    [Theory]
    [MemberData(nameof(CodeEdges))]
    public void Only_the_codes_of_the_table_are_known(int code, bool known)
    {
        Assert.Equal(known, BlockKinds.IsKnown(code));
    }

    [Theory]
    [InlineData("look", "block type {last} has no look in the block atlas")]
    [InlineData("template", "block type {last} has no template")]
    [InlineData("tile", "block type 0 (Stone) uses atlas tile 0, which was never painted")]
    public void The_start_up_check_names_the_code_that_lacks_something(string missing, string message)
    {
        var templates = BlockTemplates.Create();
        var atlas = BlockAtlas.Build();
        // Each case spoils either the atlas or the templates and leaves the other whole, so just
        // one fault is there to be found.
        switch (missing)
        {
            case "look":
                atlas = BlockAtlas.Build([.. BlockKinds.All.SkipLast(1)]);
                break;
            case "template":
                templates = templates[..^1];
                break;
            default:
                // Each kind gets a look, but all point to tile 0 and nothing is painted. The fault
                // is then the tile and not a missing look, and code 0 is the one reported.
                atlas = new CubeAtlas(1);
                foreach (var _ in BlockKinds.All)
                {
                    atlas.AddLook(0, 0, 0);
                }

                break;
        }

        // The last kind of the table is the one left out, whichever it is.
        var last = BlockKinds.All[^1];
        // Turns "{last}" into the code and name, in the form "12 (Name)". The tile message has no
        // placeholder and passes through unchanged.
        var expected = message.Replace("{last}", last.Value.ToString(CultureInfo.InvariantCulture) + " (" + last.Name + ")", StringComparison.Ordinal);
        var error = Assert.Throws<InvalidOperationException>(() => BlockKinds.Check(templates, atlas));
        Assert.Equal(expected, error.Message);
    }
}
