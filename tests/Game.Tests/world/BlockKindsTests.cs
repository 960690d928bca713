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

        BlockKinds.Check(templates, atlas);

        Assert.Equal(BlockKinds.Count, atlas.LookCount);
        Assert.Equal(["Glass"], BlockKinds.All.Take(10).Where(k => !k.Opaque).Select(k => k.Name));
        // Codes 0 to 3 keep their meaning, so worlds made before open unchanged.
        Assert.Equal(["Stone", "Soil", "Grass", "Sand"], templates.Take(4).Select(t => t.Name));
    }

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
        switch (missing)
        {
            case "look":
                atlas = BlockAtlas.Build([.. BlockKinds.All.SkipLast(1)]);
                break;
            case "template":
                templates = templates[..^1];
                break;
            default:
                atlas = new CubeAtlas(1);
                foreach (var _ in BlockKinds.All)
                {
                    atlas.AddLook(0, 0, 0);
                }

                break;
        }

        // The last kind of the table is the one left out, whichever it is.
        var last = BlockKinds.All[^1];
        var expected = message.Replace("{last}", last.Value.ToString(CultureInfo.InvariantCulture) + " (" + last.Name + ")", StringComparison.Ordinal);
        var error = Assert.Throws<InvalidOperationException>(() => BlockKinds.Check(templates, atlas));
        Assert.Equal(expected, error.Message);
    }
}
