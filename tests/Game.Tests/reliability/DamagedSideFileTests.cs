/*
 * Runs the real menu and world scene against an edits.jsonl in a known state. The theory creates a
 * world, leaves it, overwrites the side file and opens the world again from the list. It then
 * checks the error text, the way back to the menu and the bytes on disk. The fact takes the
 * healthy route, where one edit passes from the side file into blocks.json on leaving. xUnit
 * builds a new instance for each case, so no session is shared between cases.
 */
using System.Text;
using Cubestead.Control;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// A side file of later edits damaged anywhere but a torn last line: the world shows its error
/// screen naming the file and the problem, and the attempt changes no file.
/// </summary>
public sealed class DamagedSideFileTests : IDisposable
{
    private const string World = "w";
    private const string Good = "{\"block\":0,\"x\":1,\"y\":70,\"z\":1}\n";

    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData("a whole line cut short", Good + "{\"block\":0,\"x\":1\n", "line 2: not JSON")]
    [InlineData("a blank line", "\n" + Good, "line 1")]
    [InlineData("x a string", "{\"block\":0,\"x\":\"1\",\"y\":70,\"z\":1}\n", "holds a string where a whole number is expected")]
    [InlineData("a line that is no object", Good + "[7]\n", "line 2")]
    [InlineData("block a decimal", "{\"block\":2.0,\"x\":1,\"y\":70,\"z\":1}\n", "a decimal number")]
    [InlineData("bytes that are no UTF-8", Good + "\u00FF\u00FE\n", "not UTF-8 text")]
    public void A_damaged_side_file_shows_why_and_changes_nothing(string damage, string text, string problem)
    {
        session.CreateThroughMenu(World);
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        session.Step();
        var path = session.WorldFile(World, "edits.jsonl");
        // One byte a character, so the table can hold bytes that UTF-8 refuses.
        File.WriteAllBytes(path, Encoding.Latin1.GetBytes(text));
        // Taken after the damage is written, so the comparison below also fails if the game
        // repairs or deletes the damaged file.
        var before = session.Snapshot(World);

        session.Fixture.Load(StartScene.NAME);
        session.Menu.ToWorldList();
        var row = session.Menu.ListContent.Transform.Children
            .Select(r => r.Object.GetRequiredComponent<WorldItem>())
            .Single(r => r.Name.Text == World);
        session.Click(row.PlayButton);
        session.Fixture.Step(60);

        var message = session.Manager.errorText!.Text;
        Assert.True(session.Manager.errorUI!.ActiveSelf, damage + ": no error screen");
        Assert.Contains(path, message);
        Assert.Contains(problem, message);
        session.Click(session.Fixture.Find<Button>("ErrorBack"));
        Assert.Equal(StartScene.NAME, session.Scene.Name);
        var after = session.Snapshot(World);
        // The names are compared first, so an extra or lost file fails here and the lookup by key
        // below cannot miss.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, entry => Assert.True(entry.Value.AsSpan().SequenceEqual(after[entry.Key]), entry.Key + " changed"));
    }

    [Fact]
    public void Edits_made_in_play_reach_blocks_json_on_leaving_and_the_side_file_goes()
    {
        session.CreateThroughMenu(World);
        Assert.True(session.StepUntilLoaded());
        var map = session.Map;
        var feet = session.Player.Transform.Position;
        var (x, z) = ((int)MathF.Floor(feet.X), (int)MathF.Floor(feet.Z));
        // Climbs from height 1 to the first empty cell and steps one down. With blocks up to 70
        // and nothing at 71, y is 70.
        var y = Enumerable.Range(1, 250).First(h => map.getBlock(x, h, z) < 0) - 1;
        map.deleteBlock(x, y, z);
        map.updateRound(x, y, z);
        // Shows that the side file existed during play, so its absence at the end means it was
        // removed.
        Assert.True(File.Exists(session.WorldFile(World, "edits.jsonl")));

        session.Manager.BackHome();
        session.Step();
        session.Fixture.Host.Shutdown();

        Assert.Equal(["blocks.json", "player.json", "world.json"], session.Snapshot(World).Keys.Order(StringComparer.Ordinal));
        // A deleted block is stored as block -1.
        Assert.Contains("{\"block\":-1,\"x\":" + x + ",\"y\":" + y + ",\"z\":" + z + "}", File.ReadAllText(session.WorldFile(World, "blocks.json")));
    }
}
