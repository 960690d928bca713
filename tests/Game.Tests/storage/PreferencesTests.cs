using System.Globalization;
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

/// <summary>settings.json: what is written reads back, and a damaged file costs only what is wrong in it.</summary>
public sealed class PreferencesTests
{
    [Fact]
    public void Every_setting_round_trips_through_the_file()
    {
        var written = new Settings();
        var prefs = new Preferences(written);
        prefs.MouseSensitivity = 0.4f;
        prefs.InvertLook = true;
        prefs.FieldOfView = 95f;
        prefs.ViewDistance = 48;
        prefs.FarView = 0;
        prefs.TouchScheme = true;
        prefs.ShowDiagnostics = false;
        prefs.FrameLimit = "144";
        prefs.InterfaceScale = 1.25f;
        written.Set("HotbarSlots", "8,7,6,5,4,3,2,1,0");
        written.Set("HotbarChosen", "4");
        written.Set("Volume", "30");

        var text = System.Text.Encoding.UTF8.GetString(Preferences.Serialize(written));
        var read = new Settings();
        var log = new MemorySink();
        Preferences.Load(read, text, new Log(log));

        Assert.Empty(log.Lines);
        foreach (var entry in Preferences.All)
        {
            Assert.Equal(entry.Normalize(written.Get(entry.Key)), read.Get(entry.Key));
        }

        var back = new Preferences(read);
        Assert.Equal((0.4f, true, 95f, 48, 0, true, false, "144", 1.25f), (back.MouseSensitivity, back.InvertLook, back.FieldOfView, back.ViewDistance, back.FarView, back.TouchScheme, back.ShowDiagnostics, back.FrameLimit, back.InterfaceScale));
    }

    [Fact]
    public void Missing_settings_read_as_their_defaults()
    {
        var prefs = new Preferences(new Settings());

        Assert.Equal((0.15f, false, 70f, 16, 256, false, true, "vsync", 1f), (prefs.MouseSensitivity, prefs.InvertLook, prefs.FieldOfView, prefs.ViewDistance, prefs.FarView, prefs.TouchScheme, prefs.ShowDiagnostics, prefs.FrameLimit, prefs.InterfaceScale));
    }

    [Theory]
    [InlineData("viewDistance", 40, "32")] // halfway between 32 and 48
    [InlineData("viewDistance", 39.9, "32")]
    [InlineData("viewDistance", 40.1, "48")]
    [InlineData("viewDistance", 48, "48")]
    [InlineData("viewDistance", 16, "16")]
    [InlineData("viewDistance", -5, "16")]
    [InlineData("viewDistance", 64, "64")]
    [InlineData("viewDistance", 1000, "64")]
    [InlineData("farView", 384, "256")] // halfway between 256 and 512
    [InlineData("farView", 385, "512")]
    [InlineData("volume", 35, "30")] // halfway between 30 and 40
    [InlineData("volume", 35.5, "40")]
    [InlineData("hotbarChosen", 4.5, "4")]
    public void A_saved_number_between_steps_is_taken_to_the_nearest_and_halfway_to_the_lower(string member, double saved, string expected)
    {
        var store = new Settings();
        var entry = Preferences.All.Single(e => e.Member == member);

        Preferences.Load(store, "{\"" + member + "\":" + saved.ToString("R", CultureInfo.InvariantCulture) + "}", new Log(new MemorySink()));

        Assert.Equal(expected, store.Get(entry.Key));
        Assert.Equal(expected, entry.Normalize(saved.ToString("R", CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Sound_day_cycle_and_hotbar_are_preferences_like_the_rest()
    {
        var defaults = new Preferences(new Settings());
        Assert.Equal((80, false, false, 0), (defaults.Volume, defaults.Muted, defaults.DayCycle, defaults.HotbarChosen));
        Assert.Equal([0, 5, 4, 7, 6, 8, 9, 3, 2], defaults.HotbarSlots);

        var written = new Settings();
        var prefs = new Preferences(written);
        prefs.Volume = 30;
        prefs.Muted = true;
        prefs.DayCycle = true;
        prefs.HotbarSlots = [8, 7, 6, 5, 4, 3, 2, 1, 0];
        prefs.HotbarChosen = 6;
        var read = new Settings();
        Preferences.Load(read, System.Text.Encoding.UTF8.GetString(Preferences.Serialize(written)), new Log(new MemorySink()));

        var back = new Preferences(read);
        Assert.Equal((30, true, true, 6), (back.Volume, back.Muted, back.DayCycle, back.HotbarChosen));
        Assert.Equal([8, 7, 6, 5, 4, 3, 2, 1, 0], back.HotbarSlots);

        // A list that does not hold nine known codes is the default whole.
        prefs.HotbarSlots = [1, 2, 99, 1, 1, 1, 1, 1, 1];
        Assert.Equal(defaults.HotbarSlots, prefs.HotbarSlots);
    }

    public static TheoryData<string, string, string[]> Damaged => new()
    {
        // what, file text, expected log pieces; fieldOfView 90 is always right and must stay.
        { "cut short", "{\"fieldOfView\":90,\"invertLook\":tr", ["not readable JSON"] },
        { "not an object", "[1,2]", ["does not hold an object"] },
        { "wrong kinds", "{\"fieldOfView\":90,\"mouseSensitivity\":\"fast\",\"invertLook\":1,\"frameLimit\":true,\"hotbarSlots\":[1,2]}", ["\"mouseSensitivity\" (not a number)", "\"invertLook\" (not true or false)", "\"frameLimit\" (not one of", "\"hotbarSlots\" (not a list of 9"] },
        { "out of range", "{\"fieldOfView\":90,\"mouseSensitivity\":-3,\"interfaceScale\":9,\"viewDistance\":45}", ["\"mouseSensitivity\" out of range, clamped to 0.02", "\"interfaceScale\" out of range, clamped to 1.5", "\"viewDistance\" not one of 16, 32, 48, 64, taken as 48"] },
        { "unknown members", "{\"fieldOfView\":90,\"colour\":\"red\",\"FieldOfView\":50}", ["unknown member \"colour\"", "unknown member \"FieldOfView\""] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_what_is_right_logs_what_it_ignored_and_defaults_the_rest(string what, string text, string[] logged)
    {
        var store = new Settings();
        var log = new MemorySink();

        Preferences.Load(store, text, new Log(log));

        var prefs = new Preferences(store);
        var whole = text.StartsWith("{\"fieldOfView\":90,", StringComparison.Ordinal) && what != "cut short";
        Assert.Equal(whole ? 90f : 70f, prefs.FieldOfView);
        Assert.False(prefs.InvertLook);
        Assert.Equal("vsync", prefs.FrameLimit);
        Assert.Equal(what == "out of range" ? 0.02f : 0.15f, prefs.MouseSensitivity);
        Assert.Equal(what == "out of range" ? 1.5f : 1f, prefs.InterfaceScale);
        foreach (var piece in logged)
        {
            Assert.Contains(log.Lines, line => line.Contains(piece, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_game_starts_over_a_damaged_file_and_a_change_rewrites_it_whole()
    {
        using var fixture = new SceneFixture(GameScenes.All());
        Directory.CreateDirectory(fixture.DataPath + "/config");
        var path = fixture.DataPath + "/config/settings.json";
        File.WriteAllText(path, "{\"fieldOfView\":100,\"showDiagnostics\":\"yes\",\"mouseSensitivity\":0.3");

        fixture.Load(StartScene.NAME);
        fixture.Step(3);

        Assert.Contains(fixture.LogLines.Lines, l => l.Contains("settings.json is not readable JSON", StringComparison.Ordinal));
        var data = fixture.Find<Data>("Data");
        Assert.Equal(70f, data.Preferences.FieldOfView);

        data.Preferences.FieldOfView = 80f;
        var store = new Settings();
        var log = new MemorySink();
        Preferences.Load(store, File.ReadAllText(path), new Log(log));
        Assert.Empty(log.Lines);
        Assert.Equal(80f, new Preferences(store).FieldOfView);
        Assert.DoesNotContain(Directory.GetFiles(fixture.DataPath + "/config"), f => !f.EndsWith(".json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hotbar_is_kept_in_the_file()
    {
        using var session = new GameSession();
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        var hotbar = session.Player.Object.GetRequiredComponent<Cubestead.Players.Hotbar>();

        hotbar.Choose(5);

        var store = new Settings();
        Preferences.Load(store, File.ReadAllText(session.ConfigPath + "/settings.json"), new Log(new MemorySink()));
        Assert.Equal("5", store.Get("HotbarChosen"));
    }
}
