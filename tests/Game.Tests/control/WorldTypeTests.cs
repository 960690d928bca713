/*
 * Plays the world type feature end to end through a GameSession: the form's button, the settings
 * it stores, the files written for a new world, the terrain that gets loaded and the row in the
 * world list. The test framework builds a new instance of the class for each test, so each gets a
 * session of its own and Dispose ends it. The tests act through menu calls and clicks, then check
 * both the live objects and the text on disk. Leaving a world is followed by a step of the host
 * before the menu is used again.
 */
using Cubestead.Control;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Game.Tests.World;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>The world type through the real menu and world scene: the form's switch, terrain.json, the first position and the list.</summary>
public sealed class WorldTypeTests : IDisposable
{
    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    [Fact]
    public void The_switch_is_remembered_and_a_natural_world_keeps_its_type_apart_and_starts_over_dry_land()
    {
        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToNewWorld();
        var button = session.Fixture.Find<Button>("WorldType");
        Assert.Equal("World type: Classic", button.Text);

        session.Click(button);

        Assert.Equal("World type: Natural", button.Text);
        Assert.Contains("\"worldType\": \"Natural\"", File.ReadAllText(session.ConfigPath + "/settings.json"));
        // Loading the scene again and looking the button up anew means the remembered text has to
        // come from stored state, not from the button that was clicked.
        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToNewWorld();
        Assert.Equal("World type: Natural", session.Fixture.Find<Button>("WorldType").Text);

        session.CreateThroughMenu("n", "coast");

        Assert.Equal("{\"worldType\":\"Natural\"}", File.ReadAllText(session.WorldFile("n", "terrain.json")));
        // world.json stays as it always was: the three members and nothing more.
        var world = File.ReadAllText(session.WorldFile("n", "world.json"));
        Assert.StartsWith("{\"worldName\":\"n\",\"seedText\":\"coast\",\"seed\":", world);
        // A single closing brace proves the object is flat: a nested object for terrain data would
        // bring a second one.
        Assert.Equal(1, world.Count(c => c == '}'));
        Assert.DoesNotContain("worldType", world);
        Assert.Equal(WorldType.Natural, session.Map.WorldType);
        var first = session.Data.GetPlayerInfo("n").position;
        var noise = NaturalTerrainTests.ShippedNoise(session.Map.seed);
        // The stored first position is checked against noise built from the same seed. Floor is
        // needed because a cast truncates towards zero: x = -0.5 lies in column -1, but a cast
        // would test column 0.
        Assert.False(NaturalRules.Column(noise, (int)MathF.Floor(first.X), (int)MathF.Floor(first.Z)).Sea);
        Assert.True(session.StepUntilLoaded());

        session.Manager.BackHome();
        session.Step();
        session.Menu.ToWorldList();
        var row = session.Menu.ListContent.Transform.Children.Select(r => r.Object.GetRequiredComponent<WorldItem>()).Single(r => r.Name.Text == "n");
        Assert.Contains("Natural", row.Details!.Text);
    }

    [Fact]
    public void A_classic_world_has_no_terrain_file_and_its_row_names_no_type()
    {
        session.CreateThroughMenu("c");

        Assert.False(File.Exists(session.WorldFile("c", "terrain.json")));
        Assert.Equal(WorldType.Classic, session.Map.WorldType);
        session.Manager.BackHome();
        session.Step();
        var row = session.Menu.ListContent.Transform.Children.Select(r => r.Object.GetRequiredComponent<WorldItem>()).Single(r => r.Name.Text == "c");
        Assert.DoesNotContain("Natural", row.Details!.Text);
        Assert.DoesNotContain("Classic", row.Details!.Text);
    }

    /// <summary>
    /// The four texts cover JSON that is cut short, an unknown type name, a value of the wrong kind
    /// and a missing member. Each must produce its own wording, so the player can tell what is
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData("{\"worldType\":\"Natu", "not JSON")]
    [InlineData("{\"worldType\":\"Lava\"}", "\"Lava\", not a world type")]
    [InlineData("{\"worldType\":1}", "\"worldType\" holds 1")]
    [InlineData("{}", "lacks the member \"worldType\"")]
    public void A_damaged_terrain_file_shows_the_damaged_world_screen_and_changes_nothing(string text, string problem)
    {
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        session.Step();
        var path = session.WorldFile("w", "terrain.json");
        File.WriteAllText(path, text);
        // The snapshot is taken after the damaged text is written, so the damaged file itself must
        // also survive the failed load unchanged.
        var before = Snapshot();

        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToWorldList();
        var row = session.Menu.ListContent.Transform.Children.Select(r => r.Object.GetRequiredComponent<WorldItem>()).Single(r => r.Name.Text == "w");
        session.Click(row.PlayButton);
        session.Fixture.Step(120);

        Assert.True(session.Manager.errorUI!.ActiveSelf, "no error screen");
        var message = session.Manager.errorText!.Text;
        Assert.Contains(path, message);
        Assert.Contains(problem, message);
        var after = Snapshot();
        // Comparing the sorted paths catches files that were added or removed, and the byte
        // comparison then catches changed contents. The path check comes first so that the lookup
        // by key below can't miss.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, entry => Assert.True(entry.Value.AsSpan().SequenceEqual(after[entry.Key]), entry.Key + " changed"));
    }

    /// <summary>
    /// Maps each full path to its bytes. Logs are left out, so lines logged between two snapshots
    /// don't count as a change to the save.
    /// </summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(session.Fixture.DataPath, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/logs/", StringComparison.Ordinal))
            .ToDictionary(f => f, File.ReadAllBytes);
}
