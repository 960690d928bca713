using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

/// <summary>The bound keys in settings.json: what is written reads back, and a damaged binding costs only itself.</summary>
public sealed class KeyBindingTests
{
    private static InputTrigger K(Key key) => InputTrigger.Of(key);

    private static Settings Read(string json, MemorySink log)
    {
        var store = new Settings();
        Preferences.Load(store, json, new Log(log));
        return store;
    }

    [Fact]
    public void Bindings_round_trip_through_the_file_as_lists_of_names()
    {
        var written = new Settings();
        var prefs = new Preferences(written);
        prefs.SetBindings(PlayerAction.Jump, [InputTrigger.Of(MouseButton.Right)]);
        prefs.SetBindings(PlayerAction.Place, [K(Key.Space)]);
        prefs.SetBindings(PlayerAction.WalkForward, [K(Key.Up), K(Key.Keypad8)]);

        var text = System.Text.Encoding.UTF8.GetString(Preferences.Serialize(written));
        var log = new MemorySink();
        var back = new Preferences(Read(text, log));

        Assert.Empty(log.Lines);
        Assert.Contains("\"keyJump\": [\n    \"MouseRight\"\n  ]", text.ReplaceLineEndings("\n"));
        Assert.Equal([InputTrigger.Of(MouseButton.Right)], back.Bindings(PlayerAction.Jump));
        Assert.Equal([K(Key.Space)], back.Bindings(PlayerAction.Place));
        Assert.Equal([K(Key.Up), K(Key.Keypad8)], back.Bindings(PlayerAction.WalkForward));
        Assert.Equal([K(Key.LeftShift), K(Key.RightShift)], back.Bindings(PlayerAction.Sprint));
    }

    [Fact]
    public void A_single_name_reads_as_a_list_of_one()
    {
        var log = new MemorySink();
        var prefs = new Preferences(Read("{\"keyWalkBack\": \"Down\"}", log));

        Assert.Empty(log.Lines);
        Assert.Equal([K(Key.Down)], prefs.Bindings(PlayerAction.WalkBack));
    }

    [Theory]
    [InlineData("\"Spacebar\"", "not a key or mouse button: Spacebar")]
    [InlineData("\"space\"", "not a key or mouse button: space")]
    [InlineData("7", "not a key name or a list of them")]
    [InlineData("[]", "no key given")]
    [InlineData("[\"W\", 3]", "not a key or mouse button: a value that is not text")]
    [InlineData("[\"Escape\"]", "Esc is kept for play or pause")]
    [InlineData("[\"F3\"]", "F3 is kept for diagnostics")]
    [InlineData("[\"W\", \"W\"]", "W given twice")]
    public void A_damaged_binding_falls_back_to_its_default_with_a_log_line_and_the_others_stand(string value, string reason)
    {
        var log = new MemorySink();
        var prefs = new Preferences(Read("{\"keyJump\": " + value + ", \"keyWalkBack\": [\"Down\"]}", log));

        Assert.Equal([K(Key.Space)], prefs.Bindings(PlayerAction.Jump));
        Assert.Equal([K(Key.Down)], prefs.Bindings(PlayerAction.WalkBack));
        Assert.Equal(["settings.json: ignored \"keyJump\" (" + reason + "); kept the default Space"], log.Lines);
    }
}
